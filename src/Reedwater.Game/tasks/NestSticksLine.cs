using System.Globalization;
using System.Text;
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

    /// <summary>The line for these nests, each as (sticks in it, sticks it needs, finished).</summary>
    public static string Describe(IReadOnlyList<(int Sticks, int Needed, bool Finished)> piles)
    {
        var line = new StringBuilder();
        for (int i = 0; i < piles.Count; i++)
        {
            (int sticks, int needed, bool finished) = piles[i];
            if (i > 0)
            {
                line.Append("   ·   ");
            }

            line.Append("Nest ").Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(": ");
            if (finished)
            {
                line.Append("built");
            }
            else
            {
                line.Append(Math.Clamp(sticks, 0, Math.Max(needed, 0)).ToString(CultureInfo.InvariantCulture))
                    .Append(" / ").Append(needed.ToString(CultureInfo.InvariantCulture)).Append(" sticks");
            }
        }

        return line.ToString();
    }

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

        _shown = new int[nests.Length];
        var piles = new (int, int, bool)[nests.Length];
        for (int i = 0; i < nests.Length; i++)
        {
            _shown[i] = Key(nests[i]);
            piles[i] = (nests[i].nestDataToSave.numberOfSticks, nests[i].neededSticks, nests[i].nestDataToSave.nestIsFinished);
        }

        text.Text = Describe(piles);
    }

    // One number per nest that moves whenever what the line says of it would: a finished nest reads -1.
    private static int Key(NestBuilding nest) => nest.nestDataToSave.nestIsFinished ? -1 : nest.nestDataToSave.numberOfSticks * 4096 + nest.neededSticks;
}
