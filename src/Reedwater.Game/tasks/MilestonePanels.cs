using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// One game-wide milestone in the pause menu: the pending goal as a sentence, the raw count, a bar toward the
/// goal and a row of stars, one more per goal reached. Walks one goal per frame tick, so a count that passes
/// several goals at once earns its stars one after another.
/// </summary>
public abstract class MilestonePanel : Behaviour
{
    public const string Finished = "Congratulations, you have ended this millstone!";

    /// <summary>A count with its noun, singular for one: "1 beaver", "5 beavers".</summary>
    public static string Counted(int n, string one, string many) =>
        n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);

    /// <summary>Goals reached so far in this panel's life; the index of the pending goal while below three.</summary>
    public int state;

    public TextLabel explanation = null!;

    public TextLabel printedProgression = null!;

    public ProgressBar progressBar = null!;

    /// <summary>Child k shows once k goals are reached, k from 0 to 3.</summary>
    public SceneObject levelStars = null!;

    private int _progression;

    // Texts are rewritten only when they change, so an open tab makes no garbage.
    private int _sentenceFor = -1;

    private void ShowPending()
    {
        if (_sentenceFor != state)
        {
            explanation.Text = Pending(Goals[state]);
            _sentenceFor = state;
        }
    }

    /// <summary>The goals in rising order.</summary>
    public abstract IReadOnlyList<int> Goals { get; }

    /// <summary>The sentence while <paramref name="goal"/> is pending.</summary>
    public abstract string Pending(int goal);

    /// <summary>The counter this milestone reads.</summary>
    protected abstract int Count(MillstonesData counters);

    protected override void Start()
    {
        ShowPending();
        progressBar.Value = _progression * 100 / Goals[state];
        printedProgression.Text = _progression.ToString(System.Globalization.CultureInfo.InvariantCulture);
        levelStars.Transform.GetChild(state).SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (state >= Goals.Count)
        {
            return;
        }

        int count = Count(GlobalControl.Instance.savedGame.savedMillstonesData);
        if (count != _progression)
        {
            printedProgression.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        _progression = count;
        if (_progression < Goals[state])
        {
            ShowPending();
            progressBar.Value = _progression * 100 / Goals[state];
            return;
        }

        state++;
        if (state == Goals.Count)
        {
            // A finished milestone reads as finished: the bar full beside the closing sentence.
            explanation.Text = Finished;
            progressBar.Value = 100;
        }

        levelStars.Transform.GetChild(state).SceneObject.SetActive(true);
    }
}

/// <summary>Beavers scared away: 1, 5, 15.</summary>
public sealed class BeaverScared : MilestonePanel
{
    private static readonly int[] GoalList = [1, 5, 15];

    public override IReadOnlyList<int> Goals => GoalList;

    public override string Pending(int goal) => "Scare away " + Counted(goal, "beaver", "beavers");

    protected override int Count(MillstonesData counters) => counters.beaverScared;
}

/// <summary>Eggs hatched: 5, 10, 30.</summary>
public sealed class EggsHatched : MilestonePanel
{
    private static readonly int[] GoalList = [5, 10, 30];

    public override IReadOnlyList<int> Goals => GoalList;

    public override string Pending(int goal) => "Hatch " + Counted(goal, "duckling", "ducklings");

    protected override int Count(MillstonesData counters) => counters.hatchEggs;
}

/// <summary>Frogs eaten: 5, 10, 30.</summary>
public sealed class FrogsEaten : MilestonePanel
{
    private static readonly int[] GoalList = [5, 10, 30];

    public override IReadOnlyList<int> Goals => GoalList;

    public override string Pending(int goal) => "Eat " + Counted(goal, "frog", "frogs");

    protected override int Count(MillstonesData counters) => counters.frogsEaten;
}
