using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Tests.Core;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Overwrites the image's offset and size, so a caller sets just what it is testing. The step
    /// is needed because the commands come from a drawn frame.
    /// </summary>
    private static (World World, Image Image) Gauge(Image image)
    {
        var w = new World();
        image.Offset = new Vector2(100, 100);
        image.Size = new Vector2(200, 40);
        w.Open(e => new SceneObject(e, "Gauge").AddComponent(image));
        w.Step();
        return (w, image);
    }

    /// <summary>
    /// Infinities go to the nearer end. NaN has a row of its own because it fails every ordered
    /// comparison and would pass through a plain clamp.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void The_fill_amount_is_kept_between_0_and_1(float given, float kept)
    {
        var image = new Image { FillAmount = given };

        Assert.Equal(kept, image.FillAmount);
    }

    // Columns: shape, method, reversed, fill, then the one command expected: kind, rectangle, cut, size.
    // The image is 200 × 40 at (100, 100); a circle is the 40 px disc in its middle.
    public static TheoryData<ImageShape, FillMethod, bool, float, GuiCommandKind, Rect, Rect, float> Fills => new()
    {
        { ImageShape.Rectangle, FillMethod.Horizontal, false, 0.25f, GuiCommandKind.Rect, new Rect(100, 100, 50, 40), default, 0f },
        { ImageShape.Rectangle, FillMethod.Horizontal, true, 0.25f, GuiCommandKind.Rect, new Rect(250, 100, 50, 40), default, 0f },
        { ImageShape.Rectangle, FillMethod.Vertical, false, 0.25f, GuiCommandKind.Rect, new Rect(100, 130, 200, 10), default, 0f },
        { ImageShape.Rectangle, FillMethod.Vertical, true, 0.25f, GuiCommandKind.Rect, new Rect(100, 100, 200, 10), default, 0f },
        { ImageShape.Rectangle, FillMethod.Horizontal, false, 1f, GuiCommandKind.Rect, new Rect(100, 100, 200, 40), default, 0f },
        { ImageShape.Rounded, FillMethod.Horizontal, false, 0.5f, GuiCommandKind.RoundedRect, new Rect(100, 100, 200, 40), new Rect(100, 100, 100, 40), 12f },
        { ImageShape.Circle, FillMethod.Vertical, false, 0.5f, GuiCommandKind.Circle, new Rect(180, 100, 40, 40), new Rect(180, 120, 40, 20), 0f },
        { ImageShape.Circle, FillMethod.Radial360, false, 0.25f, GuiCommandKind.Sector, new Rect(180, 100, 40, 40), default, 90f },
        { ImageShape.Circle, FillMethod.Radial360, true, 0.25f, GuiCommandKind.Sector, new Rect(180, 100, 40, 40), default, -90f },
        // Any other shape sweeps a disc round the whole rectangle (diagonal 203.96 px), cut to it.
        { ImageShape.Rectangle, FillMethod.Radial360, false, 0.5f, GuiCommandKind.Sector, new Rect(98.02f, 18.02f, 203.96f, 203.96f), new Rect(100, 100, 200, 40), 180f },
    };

    /// <summary>
    /// A quarter of the width is 50 px, which reversed starts at 100 + 150 = 250; vertical fills
    /// rise from the bottom, so a quarter starts at 140 - 10 = 130. Rounded and circular shapes
    /// keep their full rectangle and are cut to the filled part, which leaves their outline
    /// unchanged. For a sector the size is the sweep in degrees, 0.25 × 360 = 90, negative when
    /// reversed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void A_part_filled_image_draws_only_its_filled_part(ImageShape shape, FillMethod method, bool reverse, float fill, GuiCommandKind kind, Rect rect, Rect clip, float size)
    {
        (World w, _) = Gauge(new Image { Shape = shape, FillMethod = method, ReverseFill = reverse, FillAmount = fill, Color = Color.White });

        // A single command also shows that no back or icon is drawn when none is set.
        GuiCommand c = Assert.Single(w.Engine.UI.Commands);
        Assert.Equal(kind, c.Kind);
        AssertRect(rect, c.Rect);
        AssertRect(clip, c.Clip);
        Assert.Equal(size, c.Size, 3);
    }

    [Fact]
    public void An_empty_gauge_draws_only_its_back_and_icon_and_the_tint_reaches_all_three()
    {
        (World w, Image image) = Gauge(new Image
        {
            FillAmount = 0f,
            Color = new Color(1f, 0f, 0f, 0.75f),
            BackColor = new Color(0.2f, 0.2f, 0.2f, 0.5f),
            Icon = "Dash",
            IconSize = 20f,
        });
        // The rectangle is the back and the text is the icon; a fill of 0 adds no command between
        // them.
        Assert.Equal([GuiCommandKind.Rect, GuiCommandKind.Text], w.Engine.UI.Commands.Select(c => c.Kind));

        image.FillAmount = 0.5f;
        image.SetTint(new Color(1f, 1f, 1f, 0.5f));
        w.Step();

        IReadOnlyList<GuiCommand> commands = w.Engine.UI.Commands;
        // In draw order, each alpha is halved by the tint: back 0.5 to 0.25, fill 0.75 to 0.375,
        // icon 1 to 0.5.
        Assert.Equal([0.25f, 0.375f, 0.5f], commands.Select(c => c.Color.A));
        Assert.Equal(new Rect(100, 100, 100, 40), commands[1].Rect);

        // Centred on the image by the platform's measure ("Dash" at 20 px is 44 × 20 with the rough one).
        Assert.Equal("Dash", commands[2].Text);
        // Left is 100 + (200 - 44) / 2 = 178 and top is 100 + (40 - 20) / 2 = 110.
        Assert.Equal(178f, commands[2].Rect.X, 3);
        Assert.Equal(110f, commands[2].Rect.Y, 3);
    }

    // Columns: method, reversed, then the edge's command: its cut (a band across the fill's level) or, for a
    // dial, where its thin wedge starts and how wide it is. The image is 200 × 40 at (100, 100); the edge 4 px.
    public static TheoryData<ImageShape, FillMethod, bool, Rect, float, float> Edges => new()
    {
        { ImageShape.Rectangle, FillMethod.Horizontal, false, new Rect(148, 100, 4, 40), 0f, 0f },
        { ImageShape.Rectangle, FillMethod.Horizontal, true, new Rect(248, 100, 4, 40), 0f, 0f },
        { ImageShape.Circle, FillMethod.Vertical, false, new Rect(180, 128, 40, 4), 0f, 0f },
        { ImageShape.Circle, FillMethod.Vertical, true, new Rect(180, 108, 40, 4), 0f, 0f },
        // 4 px at a 20 px radius is a wedge of about 22.9 degrees, centred on the sweep's end at 90.
        { ImageShape.Circle, FillMethod.Radial360, false, default, 90f - 11.459f, 22.918f },
        { ImageShape.Circle, FillMethod.Radial360, true, default, -90f + 11.459f, -22.918f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void The_edge_line_sits_where_the_fill_stops(ImageShape shape, FillMethod method, bool reverse, Rect clip, float from, float size)
    {
        var edge = new Color(0.1f, 0.1f, 0.1f, 1f);
        (World w, Image image) = Gauge(new Image { Shape = shape, FillMethod = method, ReverseFill = reverse, FillAmount = 0.25f, Color = Color.White, EdgeColor = edge });

        GuiCommand line = w.Engine.UI.Commands[^1];
        Assert.Equal(2, w.Engine.UI.Commands.Count);
        Assert.Equal(edge, line.Color);
        if (method == FillMethod.Radial360)
        {
            Assert.Equal(GuiCommandKind.Sector, line.Kind);
            Assert.Equal(from, line.From, 2);
            Assert.Equal(size, line.Size, 2);
        }
        else
        {
            AssertRect(clip, line.Clip.Width > 0f ? line.Clip : line.Rect);
        }

        // Empty and full gauges have no level to mark.
        foreach (float fill in new[] { 0f, 1f })
        {
            image.FillAmount = fill;
            w.Step();
            Assert.DoesNotContain(w.Engine.UI.Commands, c => c.Color == edge);
        }
    }

    [Fact]
    public void The_edge_line_breaks_off_round_the_gap_only_while_it_passes_it()
    {
        // The 40 px disc spans x 180..220; the gap is 20 × 10 round its middle (200, 120), so y 115..125.
        var edge = new Color(0.1f, 0.1f, 0.1f, 1f);
        (World w, Image image) = Gauge(new Image { Shape = ImageShape.Circle, FillMethod = FillMethod.Vertical, FillAmount = 0.5f, Color = Color.White, EdgeColor = edge, EdgeGap = new Vector2(20f, 10f) });

        Rect[] pieces = [.. w.Engine.UI.Commands.Where(c => c.Color == edge).Select(c => c.Clip)];
        Assert.Equal(2, pieces.Length);
        AssertRect(new Rect(180, 118, 10, 4), pieces[0]);
        AssertRect(new Rect(210, 118, 10, 4), pieces[1]);

        image.FillAmount = 0.25f;
        w.Step();
        AssertRect(new Rect(180, 128, 40, 4), Assert.Single(w.Engine.UI.Commands, c => c.Color == edge).Clip);

        // Moved up out of the line's way, the gap leaves it whole at the middle too.
        image.FillAmount = 0.5f;
        image.EdgeGapOffset = new Vector2(0f, -12f);
        w.Step();
        AssertRect(new Rect(180, 118, 40, 4), Assert.Single(w.Engine.UI.Commands, c => c.Color == edge).Clip);
    }

    [Fact]
    public void A_striped_fill_is_bands_with_gaps_inside_the_filled_part_even_when_full()
    {
        (World w, Image image) = Gauge(new Image { FillMethod = FillMethod.Vertical, FillAmount = 0.75f, Color = Color.White, Striped = true });

        // 30 px of fill from y 110 down, in 6 px bands every 12 px.
        Assert.Equal([110f, 122f, 134f], w.Engine.UI.Commands.Select(c => c.Rect.Y));
        Assert.All(w.Engine.UI.Commands, c => Assert.Equal(6f, c.Rect.Height, 3));

        image.FillAmount = 1f;
        w.Step();
        Assert.Equal(4, w.Engine.UI.Commands.Count);
        Assert.Equal(136f + 4f, w.Engine.UI.Commands[^1].Rect.Y + w.Engine.UI.Commands[^1].Rect.Height, 3);
    }

    /// <summary>
    /// Two decimals, to match the rounded values such as 98.02 in the table.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
