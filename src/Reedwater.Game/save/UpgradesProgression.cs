/// <summary>The step reached in each upgrade line, shared by every level.</summary>
[Serializable]
public class UpgradesProgression
{
    public int dashStep;

    public int beakStep;

    public int speedStep;

    public int scareStep;

    public int nestStep;
}
