namespace Reedwater.Game;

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

    public const string PlayerTag = "Player";
}
