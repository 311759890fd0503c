using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using UI;

namespace Reedwater.Game.Tests.Menus;

/// <summary>
/// Every caption drawn on a menu card (and the number at a slider's end), against what lies under it: what was drawn beneath its middle (panels,
/// buttons, switches, sliders, cloud puffs), from the last solid one up with every see-through one laid over it.
/// Captions straight over the pond (nothing solid under them) are not judged here.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class ContrastTests
{
    public const double Least = 4.5;

    // what is on screen → the script of clicks that opens it
    public static TheoryData<string, string[]> Views => new()
    {
        { "title settings, sound", [StartMenuUi.SettingsButtonName] },
        { "title settings, display", [StartMenuUi.SettingsButtonName, SettingsPanelUi.DisplaySectionName] },
        { "title settings, access", [StartMenuUi.SettingsButtonName, SettingsPanelUi.AccessSectionName] },
        { "title settings, controls, waiting for a key", [StartMenuUi.SettingsButtonName, SettingsPanelUi.ControlsSectionName, ControlsSettingsUi.KeyButtonName(GameControls.Quack)] },
        { "start over question", [StartMenuUi.SettingsButtonName, StartMenuUi.StartOverName] },
        { "credits", [StartMenuUi.CreditsButtonName] },
        { "pond map", [StartMenuUi.PlayButtonName] },
        { "pause menu, tasks", ["level", PauseMenuUi.TasksTabName] },
        { "pause menu, settings", ["level", PauseMenuUi.SettingsTabName] },
        { "pause menu, display", ["level", PauseMenuUi.SettingsTabName, SettingsPanelUi.DisplaySectionName] },
        { "pause menu, controls", ["level", PauseMenuUi.SettingsTabName, SettingsPanelUi.ControlsSectionName] },
        { "pause menu, milestones", ["level", PauseMenuUi.MilestonesTabName] },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_caption_on_a_card_reads_against_its_backdrop(string view, string[] clicks)
    {
        using var game = new GameHarness();
        game.Step(2);
        foreach (string click in clicks)
        {
            if (click == "level")
            {
                game.PlayLevel(1);
                game.Engine.FindObjectOfType<MainMenu>()!.Pause();
                game.Step();
                continue;
            }

            game.Host.Click(click);
            game.Step();
        }

        var judged = new List<string>();
        var faults = new List<string>();
        IReadOnlyList<Widget> drawn = game.Engine.UI.Drawn;
        for (int i = 0; i < drawn.Count; i++)
        {
            // Words and numbers (a slider's level at its end too); a lone symbol (a star slot) is a picture, not text.
            (string? text, Color color) = drawn[i] switch
            {
                TextLabel label => (label.Text, label.DrawnColor),
                Slider { ValueRoom: > 0f } slider => (slider.ValueText, slider.ValueColor),
                _ => (null, default),
            };
            if (string.IsNullOrEmpty(text) || !text.Any(char.IsLetterOrDigit) || Backdrop(drawn, i) is not { } back)
            {
                continue;
            }

            Color ink = Color.Lerp(back, color with { A = 1f }, color.A);
            double contrast = Contrast(ink, back);
            judged.Add(text);
            if (contrast < Least)
            {
                faults.Add($"'{text}' ({drawn[i].SceneObject.Name}): {contrast:0.00}");
            }
        }

        Assert.True(judged.Count > 0, view + ": no caption was judged");
        Assert.True(faults.Count == 0, view + ": " + string.Join("; ", faults));
    }

    // What was drawn under the caption's middle before it, laid one over the other by their opacity, from
    // the last solid one up; null when nothing solid lies under it (the pond shows through).
    private static Color? Backdrop(IReadOnlyList<Widget> drawn, int at)
    {
        var middle = drawn[at].ScreenRect.Center;
        Color? back = null;
        for (int i = 0; i < at; i++)
        {
            if (drawn[i] is not Graphic graphic || graphic is TextLabel || !graphic.ScreenRect.Contains(middle))
            {
                continue;
            }

            Color c = graphic.DrawnColor;
            if (c.A >= 0.999f)
            {
                back = c;
            }
            else if (back is { } under && c.A > 0f)
            {
                back = Color.Lerp(under, c with { A = 1f }, c.A);
            }
        }

        return back;
    }

    // The usual contrast ratio of two colours: (lighter + 0.05) / (darker + 0.05) of their relative luminances.
    private static double Contrast(Color a, Color b)
    {
        static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
