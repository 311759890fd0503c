namespace Reedwater.Game.Contract;

/// <summary>The names and tags the game's code looks scene objects up by; the scenes build them with these.</summary>
public static class ObjectNames
{
    public const string GlobalControl = "GlobalControl";
    public const string Duck = "Duck";
    public const string CarriedSticks = "CarriedSticks";
    public const string Effects = "Effects";
    public const string QuackingCone = "QuackingCone";

    /// <summary>Parent of every stick lying in the pond (spelled so in every scene).</summary>
    public const string CollectableSticks = "CollectableSicks";

    /// <summary>Parent of the stick spawn points.</summary>
    public const string StickSpawnSpots = "StickSpawnSpots";

    /// <summary>Holds the level's spawners.</summary>
    public const string SpawningBehaviour = "SpawningBehaviour";

    public const string Analytics = "Analytics";
    public const string NestAnalytics = "NestAnalytics";

    /// <summary>Parent of the duck's nests.</summary>
    public const string DuckNests = "DuckNests";

    /// <summary>Inside each nest: its visible parts, and the point delivered sticks glide to.</summary>
    public const string NestBuildingContainer = "NestBuildingContainer";

    public const string PlayerTag = "Player";
    public const string StickTag = "Stick";
    public const string PeaTag = "Pea";
    public const string NestTag = "Nest";
}
