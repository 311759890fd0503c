namespace AI;

/// <summary>The names and tags the creatures are looked up by; creature scenes and templates build them with these.</summary>
public static class CreatureNames
{
    /// <summary>The creature root's child holding the driver, the movement and the states.</summary>
    public const string AI = "AI";

    /// <summary>The child of "AI" holding the scare receiver.</summary>
    public const string Scare = "Scare";

    /// <summary>The creature root's child holding its trigger volumes, a level down so the quack finds no "AI" beside them.</summary>
    public const string Senses = "Senses";

    public const string AlligatorTag = "Alligator";
    public const string BeaverTag = "Beaver";
    public const string FrogTag = "Frog";

    /// <summary>The avoidance layer every creature's agent is on: creatures steer round each other.</summary>
    public const int CreatureLayer = 1;

    /// <summary>The avoidance layer of the duck's obstacle: beavers and frogs steer round the duck, the hunting alligator does not.</summary>
    public const int DuckLayer = 2;

    /// <summary>Where the killers find the death sequence.</summary>
    public const string DeathBehaviour = "DeathBehaviour";
}
