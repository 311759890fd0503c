/*
 * Checks how a box-style toggle is drawn. The face and the mark get colours of their own, so after
 * one step each can be picked out of the draw commands by exact colour, and a faded one would no
 * longer match.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Tests.UI;

public class ToggleBoxTests
{
    private static readonly Color Face = new(0.1f, 0.1f, 0.1f);
    private static readonly Color Mark = new(1f, 0.8f, 0.3f);

    // interactable, on → the face and the mark drawn in full colour, the mark only while on
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_box_shows_its_mark_only_while_on_and_a_marker_that_cannot_be_clicked_is_not_faded(bool interactable, bool on)
    {
        var screen = new Screen();
        Toggle box = null!;
        screen.Open(e => box = new SceneObject(e, "Marker").AddComponent(new Toggle
        {
            Offset = new Vector2(100, 100),
            Size = new Vector2(32, 32),
            Look = ToggleLook.Box,
            CornerRadius = 8f,
            Color = Face,
            OnColor = Mark,
            Interactable = interactable,
        }));
        // A toggle starts on, so the off cases need this, and it must come before the step that
        // draws.
        box.SetIsOnWithoutNotify(on);
        screen.Host.StepOne();

        IReadOnlyList<GuiCommand> drawn = screen.Engine.UI.Commands;
        GuiCommand face = Assert.Single(drawn, c => c.Color == Face);
        Assert.Equal(box.ScreenRect, face.Rect);
        Assert.Equal(on ? 1 : 0, drawn.Count(c => c.Color == Mark));
        if (on)
        {
            GuiCommand mark = drawn.Single(c => c.Color == Mark);
            // The mark has to be narrower than the face and have its centre within it; its exact
            // size is left open.
            Assert.True(mark.Rect.Width < face.Rect.Width && face.Rect.Contains(mark.Rect.Center));
        }
    }
}
