using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using UI;

namespace Reedwater.Game.Tests.Menus;

public class HudTests
{
    // Columns: window width and height. The smallest is the window's minimum size; the widest an ultra-wide screen.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_counters_stay_on_screen_inside_their_panels_and_long_numbers_fit(int width, int height)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, RethrowExceptions = true, DataDirectory = Path.GetTempPath() });
        engine.Gui.ScreenSize = new Vector2(width, height);
        engine.Gui.TextMeasure = new WideMeasure();
        HudObjects hud = null!;
        engine.Scenes.Open("Level1", e => hud = Hud.AddToLevel(e));
        hud.EnergyLabel.Text = "999";
        hud.DucklingsLabel.Text = "99";
        hud.StickText.Text = "99 / 99";
        hud.NestButton.SetActive(true);

        engine.Frame(1f / 60f);

        var window = new Rect(0, 0, width, height);
        IReadOnlyList<Widget> drawn = engine.UI.Drawn;
        Assert.Contains(hud.EnergyLabel, drawn);
        Assert.Contains(hud.StickText, drawn);
        foreach (Widget w in drawn)
        {
            Assert.True(Inside(w.ScreenRect, window), $"{w.Name} leaves the window: {w.ScreenRect}");
            if (PanelOf(w, hud) is { } panel)
            {
                Assert.True(Inside(w.ScreenRect, panel.ScreenRect), $"{w.Name} sticks out of {panel.Name}");
            }

            if (w is TextLabel label)
            {
                Assert.True(Inside(label.TextRect, label.ScreenRect), $"'{label.Text}' does not fit {label.Name}");
            }
        }

        // The counters and the nest panel below them do not overlap.
        Rect statistics = hud.Statistics.GetComponent<Widget>()!.ScreenRect;
        Rect nest = hud.StickStatistic.GetComponent<Widget>()!.ScreenRect;
        Assert.True(nest.Y >= statistics.Y + statistics.Height);
    }

    [Fact]
    public void The_nest_button_waits_hidden_under_the_progress_holder_which_stays_shown()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, RethrowExceptions = true, DataDirectory = Path.GetTempPath() });
        HudObjects hud = null!;
        engine.Scenes.Open("Level1", e => hud = Hud.AddToLevel(e));
        engine.Frame(1f / 60f);

        Assert.False(hud.NestButton.ActiveSelf);
        Assert.True(hud.StickStatistic.ActiveInHierarchy);
        Assert.Same(hud.NestProgress.Transform, hud.NestButton.Transform.Parent);
        Assert.Same(hud.NestProgress.Transform, hud.StickStatistic.Transform.Parent);
        Assert.Equal(["0", "0"], new[] { hud.EnergyLabel.Text, hud.DucklingsLabel.Text });
        Assert.DoesNotContain(engine.UI.Drawn, w => w.SceneObject == hud.NestButton);
    }

    // Each caption written straight on a button's face, against that face (the key chips have their own dark fill).
    [Theory]
    [InlineData(ControlsPanel.QuackButtonName)]
    [InlineData(ControlsPanel.DashButtonName)]
    [InlineData(Hud.NestButtonName)]
    public void Captions_on_the_buttons_stand_out_enough_to_read(string name)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, RethrowExceptions = true, DataDirectory = Path.GetTempPath() });
        SceneObject button = null!;
        engine.Scenes.Open("Level1", e =>
        {
            HudObjects hud = Hud.AddToLevel(e);
            ControlsObjects controls = ControlsPanel.AddToLevel(e, new SceneObject(e, "Duck"));
            button = name == Hud.NestButtonName ? hud.NestButton : name == ControlsPanel.DashButtonName ? controls.Dash.SceneObject : controls.Quack.SceneObject;
        });

        Color face = button.GetComponent<Button>()!.Color;
        var captions = new List<TextLabel>();
        for (int i = 0; i < button.Transform.ChildCount; i++)
        {
            if (button.Transform.GetChild(i).SceneObject.GetComponent<TextLabel>() is { } label)
            {
                captions.Add(label);
            }
        }

        Assert.NotEmpty(captions);
        foreach (TextLabel caption in captions)
        {
            // What the eye sees: the ink laid over the face by its own opacity.
            Color ink = Color.Lerp(face, caption.Color with { A = 1f }, caption.Color.A);
            Assert.True(Contrast(ink, face) >= 4.5, $"'{caption.Text}' on {name}: contrast {Contrast(ink, face):0.0}");
        }
    }

    // The usual contrast ratio of two colours: (lighter + 0.05) / (darker + 0.05) of their relative luminances.
    private static double Contrast(Color a, Color b)
    {
        static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // The panel a widget belongs to: the one of its objects that sits right under the canvas or the nest holder.
    private static Widget? PanelOf(Widget w, HudObjects hud)
    {
        for (Transform? t = w.Transform; t?.Parent is not null; t = t.Parent)
        {
            if (t.Parent.SceneObject == hud.Canvas || t.Parent.SceneObject == hud.NestProgress)
            {
                return t.SceneObject.GetComponent<Widget>();
            }
        }

        return null;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.01f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.01f;

    // A little wider than the game's font, so a pass here leaves room on screen.
    private sealed class WideMeasure : ITextMeasure
    {
        public Vector2 Measure(string text, float size) => new(text.Length * size * 0.66f, size * 1.15f);
    }
}
