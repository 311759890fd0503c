using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;

namespace Nest;

/// <summary>
/// What both upgrade panels share: the five lines with their fixed prices and effects, the duck they work on,
/// the frame-tick button rule and the replay of the bought steps at level start. A line's step is the index
/// of its next price and stops at the last; what the shared record keeps is how often the line was bought.
/// </summary>
[ExecutionOrder(ExecutionOrders.UpgradeReplay)]
public abstract class UpgradePanel : Behaviour
{
    /// <summary>What a full line needs: more ducklings than anyone has.</summary>
    public const int Full = int.MaxValue;

    public const string CostTextName = "CostText";
    public const string LevelsName = "Levels";
    public const string MaxText = "MAX";

    public Button dashUpgrade = null!;

    public Button beakUpgrade = null!;

    public Button speedUpgrade = null!;

    public Button scareUpgrade = null!;

    public Button nestUpgrade = null!;

    protected readonly int[] _dashCosts = [2, 4];
    protected readonly float[] _cooldownReduce = [0.5f, 0.5f];
    protected readonly int[] _beakCosts = [1, 3];
    protected readonly int[] _newBeakCapacity = [2, 3];
    protected readonly int[] _speedCosts = [5, 10];
    protected readonly float[] _speedMultiplier = [1.2f, 1.5f];
    protected readonly int[] _scareCosts = [3, 5];
    protected readonly float[] _scareChance = [2f, 3f];
    protected readonly int[] _nestCosts = [1, 1];
    protected readonly int[] _addNestCapacity = [1, 1];

    private DucklingsInventory _ducklings = null!;
    private StickInventory _stickInventory = null!;
    private DashingBehaviour _dashingBehaviour = null!;
    private QuackingArea _quackingArea = null!;
    private CharacterControl _characterControl = null!;
    private UpgradesProgression _savedProgression = null!;

    private Line[] _lines = [];

    /// <summary>The five lines in the order dash, beak, speed, scare, nest.</summary>
    protected enum Kind
    {
        Dash,
        Beak,
        Speed,
        Scare,
        Nest,
    }

    /// <summary>Writes <paramref name="newCost"/> into the button's "CostText" and returns it.</summary>
    public static int ShowCost(int newCost, Button button)
    {
        CostText(button).SetNumber(newCost);
        return newCost;
    }

    /// <summary>A full line: "MAX" on the button, which stays disabled.</summary>
    public static void DisableUpgrade(Button button)
    {
        CostText(button).Text = MaxText;
        button.Interactable = false;
    }

    /// <summary>The markers on the "Levels" child of the button's parent, or null when there is none.</summary>
    public static UpgradeVisualToggle? GetToggleHandler(SceneObject button) =>
        button.Transform.Parent?.Find(LevelsName)?.SceneObject.GetComponent<UpgradeVisualToggle>();

    /// <summary>Fills the line's next marker if there is one; true while another can still be filled, else the line is full.</summary>
    public static bool MoreUpgradesPossible(Button button)
    {
        UpgradeVisualToggle toggle = GetToggleHandler(button.SceneObject)!;
        if (toggle.MoreUpgradesPossible())
        {
            toggle.EnableNextStep();
        }

        if (toggle.MoreUpgradesPossible())
        {
            return true;
        }

        DisableUpgrade(button);
        return false;
    }

    /// <summary>Adds <paramref name="value"/> to the egg capacity of the nests this panel serves.</summary>
    protected abstract void AddNestCapacity(int value);

    /// <summary>Finds the nests this panel serves; called at start-up before the replay.</summary>
    protected abstract void FindNests();

    /// <summary>One purchase: the ducklings pay the price (not below 0), then the line changes.</summary>
    protected void Buy(Kind kind)
    {
        Pay(kind);
        Change(kind);
        Keep();
    }

    /// <summary>The ducklings pay the line's price, not below 0.</summary>
    protected void Pay(Kind kind) => _ducklings.RemoveDucklings(_lines[(int)kind].Needed);

    /// <summary>A stored count of purchases as the line can take it: none below 0, all its prices at most.</summary>
    protected int Replayable(Kind kind, int purchases) => Math.Clamp(purchases, 0, _lines[(int)kind].Costs.Length);

    /// <summary>Applies the effect at the line's step and moves it on, without payment.</summary>
    protected void Change(Kind kind) => Change(_lines[(int)kind]);

    /// <summary>Shows the price at the line's step, unless the line is full.</summary>
    protected void ShowPrice(Kind kind)
    {
        Line line = _lines[(int)kind];
        if (line.Needed != Full)
        {
            line.Needed = ShowCost(line.Costs[line.Step], line.Button);
        }
    }

    protected int StepOf(Kind kind) => _lines[(int)kind].Step;

    protected override void Start()
    {
        SceneObject duck = Engine.Find(ObjectNames.Duck)!;
        _ducklings = duck.GetComponent<DucklingsInventory>()!;
        _stickInventory = duck.GetComponent<StickInventory>()!;
        _characterControl = duck.GetComponent<CharacterControl>()!;
        _dashingBehaviour = duck.GetComponent<DashingBehaviour>()!;
        _quackingArea = duck.Transform.Find(ObjectNames.QuackingCone)!.SceneObject.GetComponent<QuackingArea>()!;
        FindNests();
        _savedProgression = GlobalControl.Instance.savedGame.savedUpgradesProgression;
        _lines =
        [
            new Line(dashUpgrade, _dashCosts, s => _dashingBehaviour.cooldown -= _cooldownReduce[s]),
            new Line(beakUpgrade, _beakCosts, s => _stickInventory.maxCapacityOfSticks = _newBeakCapacity[s]),
            new Line(speedUpgrade, _speedCosts, s => _characterControl.AddSpeedModifier(_speedMultiplier[s])),
            new Line(scareUpgrade, _scareCosts, s => _quackingArea.SetVolumeMultiplier(_scareChance[s])),
            new Line(nestUpgrade, _nestCosts, s => AddNestCapacity(_addNestCapacity[s])),
        ];

        for (int i = 0; i < _lines.Length; i++)
        {
            Replay((Kind)i, Bought(_savedProgression, (Kind)i));
        }

        // A count no line can have is written back as the count replayed, so the next save holds it mended.
        if (_mended)
        {
            Keep();
        }
    }

    /// <summary>Replays <paramref name="purchases"/> earlier purchases of a line and shows its price; a stored count beyond the line's prices is taken as all of them.</summary>
    protected virtual void Replay(Kind kind, int purchases)
    {
        int times = Replayable(kind, purchases);
        if (times != purchases)
        {
            Reedwater.Game.Save.SaveFile.Of(Engine).Mended($"{purchases} {kind} upgrades bought, of {times} there are; taken as {times}");
            _mended = true;
        }

        for (int i = 0; i < times; i++)
        {
            Change(kind);
        }

        ShowPrice(kind);
    }

    protected override void Update()
    {
        int ducklings = _ducklings.ducklingCount;
        foreach (Line line in _lines)
        {
            line.Button.Interactable = ducklings >= line.Needed;
        }
    }

    [NotState]
    private bool _mended;

    private static TextLabel CostText(Button button) => button.Transform.Find(CostTextName)!.SceneObject.GetComponent<TextLabel>()!;

    private static int Bought(UpgradesProgression record, Kind kind) => kind switch
    {
        Kind.Dash => record.dashStep,
        Kind.Beak => record.beakStep,
        Kind.Speed => record.speedStep,
        Kind.Scare => record.scareStep,
        _ => record.nestStep,
    };

    private void Change(Line line)
    {
        line.Apply(line.Step);
        line.Bought++;
        if (line.Step + 1 < line.Costs.Length)
        {
            line.Step++;
        }

        line.Needed = ShowCost(line.Costs[line.Step], line.Button);
        if (!MoreUpgradesPossible(line.Button))
        {
            line.Needed = Full;
        }
    }

    // The record keeps purchases, not steps: a line bought twice must come back full, not at its second price.
    // It is written at each purchase, so it is up to date whenever the level ends, and untouched by a visit that buys nothing.
    protected void Keep()
    {
        UpgradesProgression record = _savedProgression;
        record.dashStep = _lines[(int)Kind.Dash].Bought;
        record.beakStep = _lines[(int)Kind.Beak].Bought;
        record.speedStep = _lines[(int)Kind.Speed].Bought;
        record.scareStep = _lines[(int)Kind.Scare].Bought;
        record.nestStep = _lines[(int)Kind.Nest].Bought;
    }

    private sealed class Line(Button button, int[] costs, Action<int> apply)
    {
        public Button Button { get; } = button;

        public int[] Costs { get; } = costs;

        public Action<int> Apply { get; } = apply;

        public int Step { get; set; }

        public int Needed { get; set; }

        public int Bought { get; set; }
    }
}
