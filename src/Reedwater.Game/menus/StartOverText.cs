/*
 * Words the warning shown before progress is cleared, beside the fixed lines for its other
 * outcomes. Lost totals ponds, nests, eggs and ducklings over the saved scenes, then reads
 * upgrades and milestones from their own records. Each total goes through Add, which turns it into
 * a phrase only when above zero, and the phrases are joined into one sentence. Missing records
 * count as no progress.
 */
using System.Globalization;

namespace UI;

/// <summary>What the title's "Start over" question says will be lost, counted from the progress as it stands.</summary>
public static class StartOverText
{
    public const string Title = "Start over?";
    public const string NothingYet = "There is no progress yet: every pond starts as new either way.";
    public const string Kept = "A copy of the old save stays in the data folder.";
    public const string Done = "Progress cleared: every pond starts as new. A copy of the old save stays in the data folder.";
    public const string Failed = "Your progress could not be copied aside, so nothing was cleared.";

    /// <summary>One line naming each kind of progress the player has, with its count; <see cref="NothingYet"/> when there is none.</summary>
    public static string Lost(GameData saved)
    {
        int ponds = 0, nests = 0, ducklings = 0, eggs = 0;
        foreach (SceneData scene in saved.savedScenes ?? [])
        {
            if (scene is null)
            {
                continue;
            }

            ponds += scene.saveTasksProgression?.tasksAreCompleted == true ? 1 : 0;
            // Clamped scene by scene, so a negative count cannot cancel another scene's: 3 and -2
            // give 3, not 1.
            ducklings += Math.Max(0, scene.savedInventoryData?.ducklings ?? 0);
            foreach (NestData nest in scene.savedNests ?? [])
            {
                nests += nest is { nestIsFinished: true } ? 1 : 0;
                eggs += Math.Max(0, nest?.eggs ?? 0);
            }
        }

        UpgradesProgression u = saved.savedUpgradesProgression ?? new();
        int upgrades = Math.Max(0, u.dashStep) + Math.Max(0, u.beakStep) + Math.Max(0, u.speedStep) + Math.Max(0, u.scareStep) + Math.Max(0, u.nestStep);
        MillstonesData m = saved.savedMillstonesData ?? new();
        // Milestones are only a yes or no, so they get a phrase without a number.
        bool milestones = m.frogsEaten > 0 || m.frogScared > 0 || m.beaverScared > 0 || m.alligatorScared > 0 || m.nestBuild > 0 || m.hatchEggs > 0 || m.peasEaten > 0;

        // Room for the five counted kinds and the milestones.
        var parts = new List<string>(6);
        Add(parts, ponds, "pond finished", "ponds finished");
        Add(parts, nests, "nest built", "nests built");
        Add(parts, eggs, "egg", "eggs");
        Add(parts, ducklings, "duckling", "ducklings");
        Add(parts, upgrades, "upgrade step", "upgrade steps");
        if (milestones)
        {
            parts.Add("your milestones");
        }

        if (parts.Count == 0)
        {
            return NothingYet;
        }

        string list = parts.Count == 1 ? parts[0] : string.Join(", ", parts.Take(parts.Count - 1)) + " and " + parts[^1];

        // A long list goes on two lines, after its third item, to stay inside the card.
        if (parts.Count > 3)
        {
            // Four parts leave the middle join empty, so the second line opens with "and "
            // unspaced: "a, b, c,\nand d". Six give "a, b, c,\nd, e and f".
            list = string.Join(", ", parts.Take(3)) + ",\n" + string.Join(", ", parts.Skip(3).Take(parts.Count - 4)) + (parts.Count > 4 ? " and " : "and ") + parts[^1];
        }

        return "You will lose " + list + ".";
    }

    private static void Add(List<string> parts, int count, string one, string many)
    {
        if (count > 0)
        {
            parts.Add(count.ToString(CultureInfo.InvariantCulture) + " " + (count == 1 ? one : many));
        }
    }
}
