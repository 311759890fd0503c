using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// Shows how many sticks the current nest holds against how many it needs; once that nest is finished it
/// shows the nest button in place of the progress panel.
/// </summary>
public sealed class StickBar : Behaviour
{
    /// <summary>The panel with the nest's stick progress.</summary>
    public SceneObject stickStatistic = null!;

    /// <summary>The nest shown; the guide arrow points it at the nearest nest and calls <see cref="Init"/>.</summary>
    public NestBuilding nest = null!;

    public SceneObject nestButton = null!;

    public TextLabel text = null!;

    /// <summary>Read by the nest button: the panel stays up when the duck leaves the nest.</summary>
    public bool stayVisible;

    private int _numberSticksInNest;

    /// <summary>Takes the nest's progress afresh.</summary>
    public void Init()
    {
        _numberSticksInNest = nest.nestDataToSave.numberOfSticks;
        ShowHeld(_numberSticksInNest);
    }

    public void DisplayStickStatistics(bool visible) => stickStatistic.SetActive(visible);

    protected override void Start() => Init();

    protected override void Update()
    {
        NestData record = nest.nestDataToSave;
        if (record.nestIsFinished)
        {
            stickStatistic.SetActive(false);
            nestButton.SetActive(true);
            return;
        }

        if (record.numberOfSticks != _numberSticksInNest)
        {
            _numberSticksInNest = record.numberOfSticks;
            ShowHeld(_numberSticksInNest);
        }
    }

    /// <summary>Shows "held / needed" for the bar's nest with <paramref name="held"/> sticks in it.</summary>
    public void ShowHeld(int held) => text.Format($"{held} / {nest.neededSticks}");
}
