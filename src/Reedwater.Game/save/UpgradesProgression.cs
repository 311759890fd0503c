/// <summary>
/// The upgrades bought in each line, shared by every level. Each number counts purchases (0 = none bought,
/// n = the first n prices of the line paid), not the index of the step the line's panel shows next: a line
/// with three prices stands at its last step after both two and three purchases, so only the count tells
/// whether the last price was paid. The fields keep their old "step" names because the save file stores
/// them under those names; renaming them would orphan every saved game.
/// </summary>
[Serializable]
public class UpgradesProgression
{
    public int dashStep;

    public int beakStep;

    public int speedStep;

    public int scareStep;

    public int nestStep;
}
