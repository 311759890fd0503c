using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using UI;

namespace Reedwater;

/// <summary>
/// Where the "problem report saved" line sits: at the window's foot, clear of the pause menu's buttons; but in
/// play, while the duck's thought (and the swimming hint over it) fill that foot, under the counters at the
/// top instead, so that it hides none of their words.
/// </summary>
public static class ReportNotice
{
    /// <summary>Reference pixels the counters and the nest bar below them reach down from the top edge, and a gap.</summary>
    public const float UnderCounters = 150f + 12f;

    /// <summary>The line's box for text of <paramref name="text"/> pixels: its top at <paramref name="top"/>, or at the window's foot.</summary>
    public static Rect Box(Vector2 screen, float scale, Vector2 text, float? top)
    {
        float width = text.X + 32f * scale;
        float height = text.Y + 20f * scale;
        float y = top ?? screen.Y - 8f * scale - height;
        return new Rect(screen.X / 2f - width / 2f, y, width, height);
    }

    /// <summary>The line's top in play while words are shown at the play's foot; null for the window's foot.</summary>
    public static float? Top(GameEngine engine) =>
        engine.FindObjectOfType<AdviceDock>() is { Place: AdvicePlace.Play or AdvicePlace.PlayOverControls } dock && dock.Bubble.Visible
            ? UnderCounters * engine.UI.Scale
            : null;
}
