using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// Under "Build all the nests" in a pond of several nests: each nest's sticks against what it needs, so the
/// player knows how far each pile has to go ("Nest 1: 3 / 10 · Nest 2: done").
/// </summary>
public sealed class NestSticksLine : Behaviour
{
    public const string LineName = "NestSticks";

    public NestBuilding[] nests = [];

    public TextLabel text = null!;

    // Each nest's count and need as last written; the line is made again only when one moves.
    private int[] _shown = [];

    protected override void Start() => _shown = new int[nests.Length];

    protected override void Update()
    {
        bool changed = _shown.Length != nests.Length;
        for (int i = 0; i < nests.Length && !changed; i++)
        {
            changed = _shown[i] != Key(nests[i]);
        }

        if (!changed)
        {
            return;
        }

        if (_shown.Length != nests.Length)
        {
            _shown = new int[nests.Length];
        }

        // Written straight into the label: a stick brought makes no string.
        var line = new LabelLine(0, 0, text);
        for (int i = 0; i < nests.Length; i++)
        {
            NestBuilding nest = nests[i];
            _shown[i] = Key(nest);
            if (i > 0)
            {
                line.AppendLiteral("   ·   ");
            }

            line.AppendLiteral("Nest ");
            line.AppendFormatted(i + 1);
            line.AppendLiteral(": ");
            if (nest.nestDataToSave.nestIsFinished)
            {
                line.AppendLiteral("built");
            }
            else
            {
                int needed = nest.neededSticks;
                line.AppendFormatted(Math.Clamp(nest.nestDataToSave.numberOfSticks, 0, Math.Max(needed, 0)));
                line.AppendLiteral(" / ");
                line.AppendFormatted(needed);
                line.AppendLiteral(" sticks");
            }
        }

        text.Format(ref line);
    }

    // One number per nest that moves whenever what the line says of it would: a finished nest reads -1.
    private static int Key(NestBuilding nest) => nest.nestDataToSave.nestIsFinished ? -1 : nest.nestDataToSave.numberOfSticks * 4096 + nest.neededSticks;
}
