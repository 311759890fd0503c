/// <summary>The game-wide milestone counters.</summary>
[Serializable]
public class MillstonesData
{
    public int frogsEaten;

    public int frogScared;

    public int beaverScared;

    public int alligatorScared;

    public int nestBuild;

    public int hatchEggs;

    /// <summary>
    /// Goes up by one for each pea eaten, whatever energy that pea's nutritiousValue gives.
    /// </summary>
    public int peasEaten;
}
