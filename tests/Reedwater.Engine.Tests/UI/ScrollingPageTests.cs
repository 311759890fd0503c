using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
using Reedwater.Engine.Scripting;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Tests.UI;

public class ScrollingPageTests
{
    // A 400 × 600 card needing 20 of margin, at most 300 short, centred in 1280 × 720; its page 380 × 500 from 50
    // down, 50 kept below, scrolling; a button 80 high at 400 down the page. At 1.5 the card is 690 px high
    // (15 to 705), the page 90 to 630 (360 of its 500 in sight, 140 out of it) and the button 690 to 810.
    private static (Screen Screen, Panel Card, Panel Page, Button Button, List<string> Clicks) Open(float size = 1.5f)
    {
        var screen = new Screen();
        var clicks = new List<string>();
        Panel card = null!, page = null!;
        Button button = null!;
        screen.Open(e =>
        {
            card = new SceneObject(e, "Card").AddComponent(new Panel { Anchor = Anchors.Center, Pivot = Anchors.Center, Size = new Vector2(400f, 600f), Room = new Vector2(420f, 620f), MinHeight = 300f });
            page = card.SceneObject.AddChild("Page").AddComponent(new Panel { Anchor = Anchors.Top, Pivot = Anchors.Top, Offset = new Vector2(0f, 50f), Size = new Vector2(380f, 500f), KeepBelow = 50f, Scrolls = true });
            button = page.SceneObject.AddChild("Deep").AddComponent(new Button { Anchor = Anchors.Top, Pivot = Anchors.Top, Offset = new Vector2(0f, 400f), Size = new Vector2(200f, 80f) });
            button.OnClick.AddListener(() => clicks.Add("Deep"));
        });
        screen.Engine.Display.InterfaceScale = size;
        screen.Host.StepOne();
        return (screen, card, page, button, clicks);
    }

    [Fact]
    public void A_short_window_makes_the_card_shorter_and_its_page_scrolls_what_does_not_fit()
    {
        (Screen screen, Panel card, Panel page, Button button, List<string> clicks) = Open();

        Assert.Equal(1.5f, card.Scale, 4);
        Assert.Equal(15f, card.ScreenRect.Y, 2);
        Assert.Equal(690f, card.ScreenRect.Height, 2);
        Assert.Equal(540f, page.ScreenRect.Height, 2);
        Assert.Equal(140f, page.ScrollRange, 2);
        Assert.Equal(690f, button.ScreenRect.Y, 2);
        Assert.Equal(0f, button.VisibleRect.Height);

        // Out of sight the button is not there for the pointer, and what it draws is cut to nothing.
        screen.Tap(button.ScreenRect.Center);
        Assert.Empty(clicks);
        Assert.All(Drawn(screen, button), c => Assert.True(c.Clip.Width < 0f, $"{c.Kind} {c.Rect} {c.Clip}"));

        // Three notches of the wheel over the page: 180 asked, 140 there is.
        screen.Host.Devices.MousePosition = page.ScreenRect.Center;
        for (int i = 0; i < 3; i++)
        {
            screen.Host.Devices.SetTapped(Key.WheelDown, true);
            screen.Host.StepOne();
            screen.Host.Devices.SetTapped(Key.WheelDown, false);
        }

        screen.Host.StepOne();
        Assert.Equal(140f, page.ScrollOffset, 2);
        Assert.Equal(480f, button.ScreenRect.Y, 2);
        screen.Tap(button.ScreenRect.Center);
        Assert.Equal(["Deep"], clicks);
        Assert.All(Drawn(screen, button), c => Assert.True(c.Clip.Y >= 90f - 0.01f && c.Clip.Y + c.Clip.Height <= 630f + 0.01f, $"{c.Clip}"));
    }

    [Fact]
    public void Revealing_a_widget_scrolls_just_enough_to_show_it_whole()
    {
        (Screen screen, _, Panel page, Button button, _) = Open();

        Assert.True(screen.Engine.UI.Reveal(button, now: true));

        // Its foot (810) brought to the page's (630): 180 px, 120 reference pixels; laid out there at once.
        Assert.Equal(120f, page.ScrollOffset, 2);
        Assert.Equal(630f, button.ScreenRect.Y + button.ScreenRect.Height, 2);
        Assert.False(screen.Engine.UI.Reveal(button));
    }

    [Fact]
    public void A_script_s_click_on_a_button_out_of_sight_scrolls_to_it_first_as_a_player_would()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, RethrowExceptions = true, DataDirectory = Path.GetTempPath() }, InputScript.Parse("0.1 click Deep").Script!);
        var clicks = new List<string>();
        host.Engine.Scenes.Open("Test", e =>
        {
            Panel card = new SceneObject(e, "Card").AddComponent(new Panel { Anchor = Anchors.Center, Pivot = Anchors.Center, Size = new Vector2(400f, 600f), Room = new Vector2(420f, 620f), MinHeight = 300f });
            Panel page = card.SceneObject.AddChild("Page").AddComponent(new Panel { Anchor = Anchors.Top, Pivot = Anchors.Top, Offset = new Vector2(0f, 50f), Size = new Vector2(380f, 500f), KeepBelow = 50f, Scrolls = true });
            Button button = page.SceneObject.AddChild("Deep").AddComponent(new Button { Anchor = Anchors.Top, Pivot = Anchors.Top, Offset = new Vector2(0f, 400f), Size = new Vector2(200f, 80f) });
            button.OnClick.AddListener(() => clicks.Add("Deep"));
        });
        host.Engine.Display.InterfaceScale = 1.5f;
        host.Step(20);

        Assert.Equal(["Deep"], clicks);
        Assert.Null(host.Script!.Error);
    }

    [Fact]
    public void At_the_usual_size_the_card_keeps_its_height_and_nothing_scrolls()
    {
        (Screen screen, Panel card, Panel page, Button button, _) = Open(1f);
        page.ScrollOffset = 90f;
        screen.Host.StepOne();

        Assert.Equal(600f, card.ScreenRect.Height, 2);
        Assert.Equal(500f, page.ScreenRect.Height, 2);
        Assert.Equal(0f, page.ScrollOffset);
        Assert.Equal(button.ScreenRect, button.VisibleRect);
        Assert.DoesNotContain(screen.Engine.UI.Commands, c => c.Color == UiSystem.ScrollBarColor);

        // Rows taller than the page scroll at any size, with the bar to say so.
        page.ContentHeight = 700f;
        screen.Host.StepOne();
        Assert.Equal(200f, page.ScrollRange, 2);
        Assert.Contains(screen.Engine.UI.Commands, c => c.Color == UiSystem.ScrollBarColor);
    }

    // What the widget drew this frame, found by its rectangle's left edge.
    private static List<GuiCommand> Drawn(Screen screen, Widget widget) =>
        [.. screen.Engine.UI.Commands.Where(c => c.Kind != GuiCommandKind.Text && MathF.Abs(c.Rect.X - widget.ScreenRect.X) < 0.5f && MathF.Abs(c.Rect.Width - widget.ScreenRect.Width) < 0.5f)];
}
