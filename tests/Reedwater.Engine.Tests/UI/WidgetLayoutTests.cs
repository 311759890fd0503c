/*
 * Checks how widgets are placed, scaled, ordered, drawn and found by the pointer. Each layout test
 * builds a world with a chosen window size, opens a scene of widgets and steps it, because
 * rectangles and draw commands are read only after a step. The expected numbers come from one
 * scale, the window height over 720 with a floor for narrow windows, times the player's interface
 * size. Later changes to the window, the interface size or the active flags are each followed by
 * another step before the next check.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Tests.Core;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Tests.UI;

public class WidgetLayoutTests
{
    /// <summary>
    /// Sets the window size before a scene is opened, so the first layout already uses it.
    /// </summary>
    private static World InWindow(float width, float height)
    {
        var w = new World();
        w.Engine.Gui.ScreenSize = new Vector2(width, height);
        return w;
    }

    /// <summary>
    /// Places the widget before attaching it, so it joins its object with its final anchor, pivot,
    /// offset and size.
    /// </summary>
    private static T Add<T>(SceneObject obj, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var widget = new T();
        widget.Place(anchor, pivot, offset, size);
        return obj.AddComponent(widget);
    }

    // Columns: window, anchor, pivot, offset, size (reference pixels), then the rectangle expected in window pixels.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        { new(1280, 720), new(0, 0), new(0, 0), new(20, 20), new(300, 60), new Rect(20, 20, 300, 60) },
        { new(1280, 720), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), new Rect(1170, 660, 100, 50) },
        { new(2560, 1440), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new Rect(1080, 620, 400, 200) },
        { new(2560, 1440), new(0, 0), new(0, 0), new(20, 20), new(300, 60), new Rect(40, 40, 600, 120) },
        // A wide window keeps the height's scale; the right edge moves out.
        { new(1920, 720), new(1, 0), new(1, 0), new(-20, 20), new(100, 40), new Rect(1800, 20, 100, 40) },
        { new(640, 360), new(0.5f, 1), new(0.5f, 1), new(0, -20), new(200, 60), new Rect(270, 320, 100, 30) },
        // A window narrower than the interface's narrowest width (1040 at 720 high) takes the width's scale, so a
        // card that fits that width never reaches past its sides; a square or portrait window keeps the height's
        // scale down to that width, not to 1280 (letters would get small).
        { new(520, 720), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(1000, 100), new Rect(10, 335, 500, 50) },
        { new(1040, 1040), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new Rect(420, 470, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_widget_sits_at_its_anchor_by_its_pivot_scaled_by_the_window_height(Vector2 window, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, Rect expected)
    {
        World w = InWindow(window.X, window.Y);
        Panel panel = null!;
        w.Open(e => panel = Add<Panel>(new SceneObject(e, "Panel"), anchor, pivot, offset, size));

        // In the 2560 × 1440 centre case the scale is 1440 / 720 = 2, so 200 × 100 becomes 400 ×
        // 200 and its corner is (1280 - 200, 720 - 100) = (1080, 620). In the 520-wide window the
        // scale is 520 / 1040 = 0.5, so 1000 becomes 500 and starts at 260 - 250 = 10.
        w.Step();

        Assert.Equal(expected, panel.ScreenRect);
        // The drawn rectangle is checked besides the widget's own, so that layout and drawing
        // cannot drift apart.
        Assert.Equal(expected, Assert.Single(w.Engine.UI.Commands).Rect);
    }

    // Columns: window, the player's interface size, then pixels per reference pixel. The size counts in full
    // in any window, the narrow window's floor (its width over 1040) included.
    [Theory]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1280, 720, 0.75f, 0.75f)]
    [InlineData(1280, 720, 1.5f, 1.5f)]
    [InlineData(1920, 1080, 1.5f, 2.25f)]
    [InlineData(1920, 1080, 0.75f, 1.125f)]
    [InlineData(3840, 2160, 1.05f, 3.15f)]
    [InlineData(520, 720, 1f, 0.5f)]
    [InlineData(520, 720, 1.5f, 0.75f)]
    [InlineData(520, 720, 0.75f, 0.375f)]
    public void The_interface_size_scales_everything_over_the_window_s_own_scale(float width, float height, float size, float expected)
    {
        World w = InWindow(width, height);
        w.Engine.Display.InterfaceScale = size;

        // Read without a step, so the scale has to follow the window and the setting at once. For
        // 1920 × 1080 at 1.5 it is 1080 / 720 × 1.5 = 2.25; for 520 × 720 at 1.5 it is 520 / 1040
        // × 1.5 = 0.75.
        Assert.Equal(expected, w.Engine.UI.Scale, 4);
    }

    // A card asking for 800 × 600 of room at 1.5 in a 1280 × 720 window gets 720 / 600 = 1.2 for itself and its
    // children; a corner widget beside it keeps the full 1.5, and at 1.0 the card is drawn at 1.0 too.
    [Fact]
    public void A_card_that_would_not_fit_is_drawn_just_small_enough_and_the_rest_keeps_its_size()
    {
        World w = InWindow(1280, 720);
        Panel card = null!, inside = null!, corner = null!;
        w.Open(e =>
        {
            // Room, not Size, decides the fit: the width would allow 1280 / 800 = 1.6 and the
            // height 720 / 600 = 1.2, so the height wins over the wanted 1.5.
            card = new SceneObject(e, "Card").AddComponent(new Panel { Anchor = Anchors.Center, Pivot = Anchors.Center, Size = new Vector2(780f, 580f), Room = new Vector2(800f, 600f) });
            inside = card.SceneObject.AddChild("Row").AddComponent(new Panel { Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, Offset = new Vector2(10f, 10f), Size = new Vector2(100f, 50f) });
            corner = new SceneObject(e, "Corner").AddComponent(new Panel { Size = new Vector2(100f, 50f) });
        });
        w.Engine.Display.InterfaceScale = 1.5f;
        w.Step();

        Assert.Equal(1.2f, card.Scale, 4);
        // 780 × 580 at 1.2 is 936 × 696, which leaves 172 at each side and 12 above and below.
        Near(new Rect(172f, 12f, 936f, 696f), card.ScreenRect);
        // The child's offset shrinks with the card as well: 172 + 10 × 1.2 = 184 and 12 + 10 × 1.2
        // = 24.
        Near(new Rect(184f, 24f, 120f, 60f), inside.ScreenRect);
        Assert.Equal(1.5f, corner.Scale, 4);

        // At 1.0 the 800 × 600 of room fits the window, so the limit must let go again and not
        // stay at 1.2.
        w.Engine.Display.InterfaceScale = 1f;
        w.Step();
        Assert.Equal(1f, card.Scale, 4);
        Assert.Equal(1f, inside.Scale, 4);
    }

    // A picture under a heading band of 88 at 1.5 in 1280 × 720: its top may come no higher than 132, so it is
    // drawn at 228 / 234 of a pixel. A name on it takes the full 1.5 again, hanging from its top middle where the
    // small layout put it, its text too; one that would grow past the window's foot is kept inside. At 1.0 the
    // band is no limit and the names sit exactly where a plain layout puts them.
    [Fact]
    public void A_picture_fits_under_a_band_kept_above_while_names_on_it_keep_the_full_size_inside_the_window()
    {
        World w = InWindow(1280, 720);
        Panel picture = null!, name = null!, low = null!;
        TextLabel text = null!;
        w.Open(e =>
        {
            // The picture's centre is at 360 + 36s and its half height is 270s, so its top is at
            // 360 - 234s. Keeping that at 88 × 1.5 = 132 or lower on the screen gives s = 228 /
            // 234, tighter than the room's own limit of 720 / 640.
            picture = new SceneObject(e, "Picture").AddComponent(new Panel { Anchor = Anchors.Center, Pivot = Anchors.Center, Offset = new Vector2(0f, 36f), Size = new Vector2(1000f, 540f), Room = new Vector2(1040f, 640f), KeepAbove = 88f });
            // GrowFrom names the point that stays put while the panel goes from the picture's
            // scale to the full one; (0.5, 0) is its top middle, the same point as the pivot.
            Panel Name(string called, Vector2 at) => picture.SceneObject.AddChild(called).AddComponent(new Panel { Anchor = Anchors.TopLeft, Pivot = Anchors.Top, Offset = at, Size = new Vector2(200f, 40f), FullSize = true, GrowFrom = new Vector2(0.5f, 0f) });
            name = Name("Name", new Vector2(250f, 400f));
            // Has no FullSize of its own, so it shows that what lies under a full-size panel takes
            // that panel's scale and not the picture's.
            text = name.SceneObject.AddChild("Text").AddComponent(new TextLabel { FillParent = true, Text = "Willow" });
            low = Name("Low", new Vector2(1000f, 560f));
        });
        w.Engine.Display.InterfaceScale = 1.5f;
        w.Step();

        Assert.Equal(228f / 234f, picture.Scale, 4);
        Near(new Rect(152.82f, 132f, 974.36f, 526.15f), picture.ScreenRect);
        Assert.Equal(1.5f, name.Scale, 4);
        Assert.Equal(1.5f, text.Scale, 4);
        // The top middle is at 152.82 + 250 × 0.9744 = 396.41, and half of the 300 width to its
        // left gives 246.41. The top is 132 + 400 × 0.9744 = 521.74.
        Near(new Rect(246.41f, 521.74f, 300f, 60f), name.ScreenRect);
        Near(name.ScreenRect, text.ScreenRect);
        // Its top would be at 132 + 560 × 0.9744 = 677.64 and its foot at 737.64, past 720, so it
        // is moved up to 720 - 60 = 660. Its left edge needs no such move.
        Near(new Rect(977.18f, 660f, 300f, 60f), low.ScreenRect);

        w.Engine.Display.InterfaceScale = 1f;
        w.Step();
        Assert.Equal(1f, picture.Scale, 4);
        // At 1.0 the top is 360 + 36 - 270 = 126, already below the band's 88.
        Near(new Rect(140f, 126f, 1000f, 540f), picture.ScreenRect);
        Near(new Rect(290f, 526f, 200f, 40f), name.ScreenRect);
        Assert.Equal(1f, text.Scale, 4);
    }

    /// <summary>
    /// Compares to two decimals, because scales such as 228 / 234 give no whole pixels and the
    /// expected values are written rounded.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Theory]
    [InlineData(0.2f, 0.75f)]
    [InlineData(9f, 1.5f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(1.123f, 1.1f)]
    public void An_interface_size_from_outside_is_brought_into_its_range_and_steps(float given, float kept)
    {
        // Values outside the range go to its nearest end, 0.75 or 1.5, one between steps goes to a
        // step, and NaN, which no comparison could clamp, becomes 1.
        var modes = new DisplayModes { InterfaceScale = given };

        Assert.Equal(kept, modes.InterfaceScale, 4);
    }

    [Fact]
    public void Children_are_laid_out_in_the_nearest_widget_above_them_and_follow_a_resize()
    {
        World w = InWindow(1280, 720);
        Panel box = null!, fill = null!;
        TextLabel corner = null!;
        w.Open(e =>
        {
            var parent = new SceneObject(e, "Box");
            box = Add<Panel>(parent, Anchors.TopLeft, Anchors.TopLeft, new Vector2(100, 50), new Vector2(400, 200));

            // A plain object in between passes the box's rectangle on.
            SceneObject group = parent.AddChild("Group");
            // Measured from the box's bottom right corner at (500, 250): 500 - 10 - 80 = 410 and
            // 250 - 10 - 20 = 220.
            corner = Add<TextLabel>(group.AddChild("Corner"), Anchors.BottomRight, Anchors.BottomRight, new Vector2(-10, -10), new Vector2(80, 20));
            // Filling takes the parent's rectangle less the padding on each side, so 400 × 200
            // becomes 390 × 190.
            fill = parent.AddChild("Fill").AddComponent(new Panel { FillParent = true, Padding = 5 });
        });

        w.Step();
        Assert.Equal(new Rect(410, 220, 80, 20), corner.ScreenRect);
        Assert.Equal(new Rect(105, 55, 390, 190), fill.ScreenRect);

        // The scale goes from 1 to 1.5. Offsets and padding grow with the sizes, so the fill's 5
        // becomes 7.5, and none of the widgets is touched by hand.
        w.Engine.Gui.ScreenSize = new Vector2(1920, 1080);
        w.Step();
        Assert.Equal(new Rect(150, 75, 600, 300), box.ScreenRect);
        Assert.Equal(new Rect(615, 330, 120, 30), corner.ScreenRect);
        Assert.Equal(new Rect(157.5f, 82.5f, 585, 285), fill.ScreenRect);
    }

    [Fact]
    public void Inactive_widgets_and_everything_under_them_draw_nothing_until_shown_again()
    {
        World w = InWindow(1280, 720);
        SceneObject parent = null!, hiddenChild = null!;
        Panel kept = null!;
        w.Open(e =>
        {
            parent = new SceneObject(e, "Parent");
            Add<Panel>(parent, Anchors.TopLeft, Anchors.TopLeft, Vector2.Zero, new Vector2(100, 100));
            Add<Panel>(parent.AddChild("Child"), Anchors.TopLeft, Anchors.TopLeft, Vector2.Zero, new Vector2(10, 10));
            hiddenChild = parent.AddChild("Hidden child");
            Add<Panel>(hiddenChild, Anchors.TopLeft, Anchors.TopLeft, Vector2.Zero, new Vector2(20, 20));
            // Switched off on its own, so it must stay hidden while its parent is active.
            hiddenChild.SetActive(false);
            kept = Add<Panel>(new SceneObject(e, "Other"), Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(50, 50));
        });

        w.Step();
        // Parent, Child and Other are drawn; the hidden child is not.
        Assert.Equal(3, w.Engine.UI.Commands.Count);
        Assert.False(hiddenChild.GetComponent<Panel>()!.Visible);

        // Child keeps its own active flag but must vanish with its parent, leaving only the widget
        // outside that branch.
        parent.SetActive(false);
        w.Step();
        Assert.Equal(kept, Assert.Single(w.Engine.UI.Drawn));

        parent.SetActive(true);
        // The hidden child has its own flag to set; with both flags on, all four panels are drawn.
        hiddenChild.SetActive(true);
        w.Step();
        Assert.Equal(4, w.Engine.UI.Commands.Count);

        w.Engine.Destroy(parent);
        w.Step();
        Assert.Equal(kept, Assert.Single(w.Engine.UI.Drawn));
        // Destroying the parent must also take the widgets of its children off the interface's
        // list, or they would still be counted here.
        Assert.Equal(1, w.Engine.UI.WidgetCount);
    }

    [Fact]
    public void Drawing_goes_parent_first_in_child_order_and_tops_by_sort_order()
    {
        World w = InWindow(1280, 720);
        w.Open(e =>
        {
            var overlay = new SceneObject(e, "Overlay");
            // Opened first but expected last, so only the sort order can put it on top.
            overlay.AddComponent(new Panel { FillParent = true, SortOrder = 10 });
            var hud = new SceneObject(e, "Hud");
            hud.AddComponent(new Panel { Size = new Vector2(10, 10) });
            hud.AddChild("A").AddComponent(new Panel { Size = new Vector2(1, 1) });
            SceneObject b = hud.AddChild("B");
            b.AddComponent(new Panel { Size = new Vector2(2, 2) });
            b.AddChild("B1").AddComponent(new TextLabel { Text = "b1", Size = new Vector2(3, 3) });
            hud.AddChild("C").AddComponent(new Panel { Size = new Vector2(4, 4) });
        });

        w.Step();

        // B1 comes before C: a widget's whole branch is drawn before its next sibling.
        Assert.Equal(["Hud", "A", "B", "B1", "C", "Overlay"], w.Engine.UI.Drawn.Select(d => d.Name));
    }

    // Columns: alignment, expected left edge of the text. The label's rectangle is 200 px wide from x 100;
    // the ruler measures "abcd" at 20 px as 88 px wide.
    [Theory]
    [InlineData(TextAlign.Left, 100f)]
    [InlineData(TextAlign.Center, 156f)]
    [InlineData(TextAlign.Right, 212f)]
    public void Labels_align_their_text_and_centre_it_top_to_bottom(TextAlign align, float left)
    {
        World w = InWindow(2560, 1440);
        w.Engine.Gui.TextMeasure = new Ruler();
        TextLabel label = null!;
        w.Open(e => label = new SceneObject(e, "Label").AddComponent(new TextLabel
        {
            Offset = new Vector2(50, 50),
            Size = new Vector2(100, 40),
            Text = "abcd",
            FontSize = 10,
            Align = align,
            Color = Color.White,
        }));

        // The window doubles everything, so the label covers x 100 to 300 and y 100 to 180 and the
        // text is 20 high. Centred, it starts at 100 + (200 - 88) / 2 = 156 across and 100 + (80 -
        // 20) / 2 = 130 down.
        w.Step();

        GuiCommand text = Assert.Single(w.Engine.UI.Commands);
        Assert.Equal(GuiCommandKind.Text, text.Kind);
        Assert.Equal(20f, text.Size);
        Assert.Equal(left, text.Rect.X, 3);
        Assert.Equal(130f, text.Rect.Y, 3);
    }

    [Fact]
    public void A_label_measures_again_when_its_text_or_the_window_changes()
    {
        World w = InWindow(1280, 720);
        var ruler = new Ruler();
        w.Engine.Gui.TextMeasure = ruler;
        TextLabel label = null!;
        w.Open(e => label = new SceneObject(e, "Label").AddComponent(new TextLabel
        {
            Size = new Vector2(200, 40),
            Text = "3 / 10",
            FontSize = 20,
            Align = TextAlign.Right,
        }));

        w.Step(3);
        // Three steps with nothing changed cost one measurement, so the result has to be kept
        // between steps.
        Assert.Equal(1, ruler.Calls);
        // Six characters at 20 × 1.1 = 22 pixels each, set against the right edge at 200.
        Assert.Equal(200f - (6 * 22f), label.TextRect.X, 3);

        label.Text = "10 / 10";
        w.Step();
        Assert.Equal(200f - (7 * 22f), label.TextRect.X, 3);

        // Doubles the scale, so the edge moves to 400 and a character is 44 wide; the width
        // measured at the old size would put the text in the wrong place.
        w.Engine.Gui.ScreenSize = new Vector2(2560, 1440);
        w.Step();
        Assert.Equal(400f - (7 * 44f), label.TextRect.X, 3);
        // One call each for the first text, the new text and the new window size.
        Assert.Equal(3, ruler.Calls);
    }

    [Fact]
    public void Rounded_panels_scale_their_corners_and_transparent_ones_draw_nothing()
    {
        World w = InWindow(2560, 1440);
        w.Open(e =>
        {
            new SceneObject(e, "Round").AddComponent(new Panel { Size = new Vector2(30, 30), CornerRadius = 15, Color = Color.White });
            new SceneObject(e, "Square").AddComponent(new Panel { Size = new Vector2(30, 30), Color = Color.White });
            new SceneObject(e, "Clear").AddComponent(new Panel { Size = new Vector2(30, 30), Color = Color.Clear });
        });

        w.Step();

        // The scale of 2 turns the corner of 15 into 30. The clear panel must leave no command at
        // all, not an invisible one.
        Assert.Equal([(GuiCommandKind.RoundedRect, 30f), (GuiCommandKind.Rect, 0f)], w.Engine.UI.Commands.Select(c => (c.Kind, c.Size)));
    }

    [Fact]
    public void The_pointer_finds_the_topmost_visible_widget_that_blocks_it()
    {
        World w = InWindow(1280, 720);
        SceneObject button = null!;
        Panel back = null!, front = null!;
        w.Open(e =>
        {
            var root = new SceneObject(e, "Back");
            back = root.AddComponent(new Panel { Size = new Vector2(200, 200), BlocksPointer = true });
            button = root.AddChild("Front");
            front = button.AddComponent(new Panel { Offset = new Vector2(50, 50), Size = new Vector2(50, 50), BlocksPointer = true });
            // Covers the same square as the front panel and is drawn after it, but does not block
            // the pointer, so the search has to pass through it.
            root.AddChild("Label over it").AddComponent(new TextLabel { Offset = new Vector2(50, 50), Size = new Vector2(50, 50), Text = "x" });
        });

        w.Step();
        // The point is inside both panels; the child is drawn later, so it counts as the upper
        // one.
        Assert.Same(front, w.Engine.UI.WidgetAt(new Vector2(60, 60)));
        Assert.Same(back, w.Engine.UI.WidgetAt(new Vector2(10, 10)));
        Assert.Null(w.Engine.UI.WidgetAt(new Vector2(300, 10)));

        // Once the front is hidden, the same point must fall through to the panel behind it.
        button.SetActive(false);
        w.Step();
        Assert.Same(back, w.Engine.UI.WidgetAt(new Vector2(60, 60)));
    }

    // Every character is 1.1 × the size wide.
    private sealed class Ruler : ITextMeasure
    {
        /// <summary>
        /// Lets a test tell a kept measurement from a fresh one, which the resulting rectangle
        /// alone would not show.
        /// </summary>
        public int Calls { get; private set; }

        public Vector2 Measure(string text, float size)
        {
            Calls++;
            return new Vector2(text.Length * size * 1.1f, size);
        }
    }
}
