using Reedwater.Engine.Core;
using Reedwater.Engine.UI;

namespace Nest;

/// <summary>The nest menu's line about the eggs in the nest it describes, with that nest's capacity as it is now.</summary>
public sealed class NestInfoText : Behaviour
{
    /// <summary>The egg store described; replaced when another nest becomes the nearest.</summary>
    public LayAndHatchEgg nest = null!;

    private TextLabel _text = null!;
    private int _currentNumEggs;
    private int _shownCapacity;

    public static string Line(int eggs, int capacity)
    {
        var label = new TextLabel();
        Write(label, eggs, capacity);
        return label.Text;
    }

    private static void Write(TextLabel label, int eggs, int capacity) =>
        label.Format($"You have {eggs} / {capacity} eggs in your nest waiting to be hatched.");

    protected override void Start()
    {
        _text = GetComponent<TextLabel>()!;
        Show();
    }

    // The capacity is read afresh too: a nest upgrade or a switch to another nest changes it.
    protected override void Update()
    {
        if (nest._currentEggs != _currentNumEggs || nest.maxEggsInNest != _shownCapacity)
        {
            Show();
        }
    }

    private void Show()
    {
        _currentNumEggs = nest._currentEggs;
        _shownCapacity = nest.maxEggsInNest;
        Write(_text, _currentNumEggs, _shownCapacity);
    }
}
