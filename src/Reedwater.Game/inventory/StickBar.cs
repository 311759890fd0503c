using System.Globalization;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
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
    private string _numberSticksNeeded = "";

    // Every "held / needed" text of each nest shown, made once: the bar switches between nests as the duck swims.
    [NotState]
    private readonly Dictionary<NestBuilding, (string Needed, string[] Texts)> _texts = new(ReferenceEqualityComparer.Instance);

    /// <summary>Takes the nest's progress and need afresh.</summary>
    public void Init()
    {
        _numberSticksInNest = nest.nestDataToSave.numberOfSticks;
        _numberSticksNeeded = TextsOf(nest).Needed;
        SetText();
    }

    /// <summary>Makes the texts of a nest the bar will show, ahead of the frame it first shows them.</summary>
    public void Prepare(NestBuilding shown) => TextsOf(shown);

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
            SetText();
        }
    }

    private void SetText() => text.Text = TextFor(_numberSticksInNest);

    /// <summary>The "held / needed" text of the bar's nest for <paramref name="held"/> sticks, from the texts made ahead.</summary>
    public string TextFor(int held)
    {
        string[] texts = TextsOf(nest).Texts;
        return (uint)held < (uint)texts.Length ? texts[held] : Text(held, _numberSticksNeeded);
    }

    private (string Needed, string[] Texts) TextsOf(NestBuilding shown)
    {
        // A nest whose need was set again gets its texts made again.
        if (!_texts.TryGetValue(shown, out (string Needed, string[] Texts) made) || made.Texts.Length != Math.Max(0, shown.neededSticks) + 1)
        {
            string needed = shown.neededSticks.ToString(CultureInfo.InvariantCulture);
            var texts = new string[Math.Max(0, shown.neededSticks) + 1];
            for (int i = 0; i < texts.Length; i++)
            {
                texts[i] = Text(i, needed);
            }

            made = (needed, texts);
            _texts[shown] = made;
        }

        return made;
    }

    private static string Text(int held, string needed) => held.ToString(CultureInfo.InvariantCulture) + " / " + needed;
}
