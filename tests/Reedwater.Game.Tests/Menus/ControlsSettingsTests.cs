using System.Text.Json.Nodes;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;
using Sound;
using UI;

namespace Reedwater.Game.Tests.Menus;

[Collection(SharedStoreCollection.Name)]
public class ControlsSettingsTests
{
    private static void OpenControls(GameHarness game)
    {
        game.Step(2);
        game.Host.Click(StartMenuUi.SettingsButtonName);
        game.Host.Click(SettingsPanelUi.ControlsSectionName);
    }

    private static void RebindKey(GameHarness game, string action, Key key, int slot = 0)
    {
        game.Host.Click(slot == 0 ? ControlsSettingsUi.KeyButtonName(action) : ControlsSettingsUi.SecondKeyButtonName(action));
        game.Host.Press(key);
    }

    private static string Caption(GameHarness game, string button) => game.Find(button).GetComponentInChildren<TextLabel>()!.Text;

    private static void PressPad(GameHarness game, GamepadButton button)
    {
        game.Input.Set(button, true);
        game.Step();
        game.Input.Set(button, false);
        game.Step();
    }

    private static string Message(GameHarness game) => game.Find(ControlsSettingsUi.MessageName).GetComponent<TextLabel>()!.Text;

    private static string KeyChip(GameHarness game, string button) =>
        game.Find(button).Transform.Find("KeyCaption")!.GetChild(0).SceneObject.GetComponent<TextLabel>()!.Text;

    private static string? HintShown(GameHarness game) => game.Engine.Gui.Commands.Select(c => c.Text).LastOrDefault(t => t is not null && t.EndsWith(" to quack", StringComparison.Ordinal));

    private static void IntoLevel1(GameHarness game)
    {
        game.Host.Press(Key.Escape);
        game.Host.Click(StartMenuUi.PlayButtonName);
        game.Host.Click(StartMenuUi.LevelButtonName(1));
        Assert.True(game.RunUntil(() => game.Engine.Scenes.ActiveScene.BuildIndex == 1, 60));
        game.Step(2);
        game.Host.Click(PauseMenuUi.ResumeName);
        game.Step();
    }

    // A player binds quack to Q, dash to the pad's left stick press and swimming ahead to I on the title's page,
    // then plays: the new controls do it, the old ones no longer do, the arrow keys still swim, and the chips on
    // the buttons name the binding of the hands last used.
    [Fact]
    public void Rebound_controls_drive_the_pond_and_its_captions()
    {
        using var game = new GameHarness();
        Assert.Equal(LevelHint.SwimHint, LevelHint.HintFor(GameControls.For(game.Engine), InputDevice.Keyboard));
        OpenControls(game);
        RebindKey(game, GameControls.Quack, Key.Q);
        Assert.Equal("Quack is now Q", Message(game));
        Assert.Equal("Q", game.Find(ControlsSettingsUi.KeyButtonName(GameControls.Quack)).GetComponentInChildren<TextLabel>()!.Text);
        RebindKey(game, GameControls.SwimAhead, Key.I);
        game.Host.Click(ControlsSettingsUi.PadButtonName(GameControls.Dash));
        PressPad(game, GamepadButton.LeftThumb);
        Assert.Equal("Dash is now pad L3", Message(game));
        IntoLevel1(game);
        Assert.Equal("IASD / arrows to swim  ·  Shift to dash  ·  Q to quack", HintShown(game));

        QuackingBehaviour quack = game.Engine.FindObjectOfType<QuackingBehaviour>()!;
        game.Host.Press(Key.Space);
        Assert.Equal(0f, quack.overHeat);
        game.Host.Press(Key.Q);
        Assert.True(quack.overHeat > 0f);

        DashingBehaviour dash = game.Engine.FindObjectOfType<DashingBehaviour>()!;
        game.Step(5);
        PressPad(game, GamepadButton.RightFaceDown);
        Assert.Equal(0f, dash.nextDash);
        PressPad(game, GamepadButton.LeftThumb);
        Assert.True(dash.nextDash > 0f);

        // The last hands used were the pad's: its names; a key brings the keyboard's back.
        Assert.Equal(("L3", "X"), (KeyChip(game, ControlsPanel.DashButtonName), KeyChip(game, ControlsPanel.QuackButtonName)));
        Assert.Equal("Stick to swim  ·  L3 to dash  ·  X to quack", HintShown(game));
        game.Host.Press(Key.Z);
        Assert.Equal(("Shift", "Q"), (KeyChip(game, ControlsPanel.DashButtonName), KeyChip(game, ControlsPanel.QuackButtonName)));

        InputSystem input = game.Engine.Input;
        game.Hold(Key.W);
        game.Step();
        Assert.Equal(0f, input.GetAxis(InputSystem.Vertical));
        game.Hold(Key.I);
        game.Step();
        Assert.Equal(1f, input.GetAxis(InputSystem.Vertical));
        game.Hold(Key.Up);
        game.Step();
        Assert.Equal(1f, input.GetAxis(InputSystem.Vertical));
        game.Release();

    }

    // action, which key (0 the first, 1 the second), key pressed while it waits → the line shown; the binding
    // stays as it was. Both columns count: a second key is as taken as a first.
    [Theory]
    [InlineData(GameControls.Dash, 0, Key.Space, "Space is already Quack: press another key")]
    [InlineData(GameControls.Quack, 0, Key.Enter, "Enter is kept for the menus: press another key")]
    [InlineData(GameControls.Lay, 0, Key.F11, "F11 is kept for the screen: press another key")]
    [InlineData(GameControls.Pause, 0, Key.W, "W is already Swim ahead: press another key")]
    [InlineData(GameControls.Quack, 0, Key.J, "J is already Dash: press another key")]
    [InlineData(GameControls.Lay, 1, Key.LeftShift, "Shift is already Dash: press another key")]
    [InlineData(GameControls.Hatch, 1, Key.K, "K is already Quack: press another key")]
    [InlineData(GameControls.Dash, 1, Key.LeftShift, "Shift is already Dash's other key: press another key")]
    [InlineData(GameControls.SwimAhead, 1, Key.Left, "Left is already Swim left: press another key")]
    [InlineData(GameControls.Quack, 1, Key.Up, "Up is kept for the menus: press another key")]
    public void A_key_another_action_holds_is_refused_and_the_page_waits_on(string action, int slot, Key key, string line)
    {
        using var game = new GameHarness();
        OpenControls(game);
        Key before = GameControls.For(game.Engine)[action].KeyAt(slot);

        RebindKey(game, action, key, slot);

        Assert.Equal(line, Message(game));
        Assert.Equal(before, GameControls.For(game.Engine)[action].KeyAt(slot));
        Assert.Same(GameControls.ActionNamed(action), GameControls.For(game.Engine).Waiting);

        // Escape cancels the wait and only the wait: the settings page stays open.
        game.Host.Press(Key.Escape);
        Assert.Null(GameControls.For(game.Engine).Waiting);
        Assert.True(game.Engine.FindObjectOfType<MenuHandler>()!.SettingsShown);
        Assert.Equal(before, GameControls.For(game.Engine)[action].KeyAt(slot));
    }

    // Out of the box each of dash and quack has a second key, and the arrows swim beside WASD.
    [Fact]
    public void The_second_keys_do_what_the_first_do()
    {
        using var game = new GameHarness();
        game.PlayLevel(1);
        game.Step(5);

        QuackingBehaviour quack = game.Engine.FindObjectOfType<QuackingBehaviour>()!;
        game.Host.Press(Key.K);
        Assert.True(quack.overHeat > 0f);

        DashingBehaviour dash = game.Engine.FindObjectOfType<DashingBehaviour>()!;
        game.Host.Press(Key.J);
        Assert.True(dash.nextDash > 0f);

        // The chips name the first key.
        Assert.Equal(("Shift", "Space"), (KeyChip(game, ControlsPanel.DashButtonName), KeyChip(game, ControlsPanel.QuackButtonName)));

        InputSystem input = game.Engine.Input;
        game.Hold(Key.Down, Key.Left);
        game.Step();
        Assert.Equal((-1f, -1f), (input.GetAxis(InputSystem.Vertical), input.GetAxis(InputSystem.Horizontal)));
        game.Release();
    }

    // The second column rebinds and clears on its own: the first key keeps working, the old second one stops,
    // and an arrow taken from swimming no longer swims (the hint stops offering the arrows).
    [Fact]
    public void A_second_key_is_rebound_and_cleared_apart_from_the_first()
    {
        using var game = new GameHarness();
        OpenControls(game);
        RebindKey(game, GameControls.Quack, Key.Q, slot: 1);
        Assert.Equal("Quack's second key is now Q", Message(game));
        Assert.Equal(("Space", "Q"), (Caption(game, ControlsSettingsUi.KeyButtonName(GameControls.Quack)), Caption(game, ControlsSettingsUi.SecondKeyButtonName(GameControls.Quack))));

        game.Host.Click(ControlsSettingsUi.ClearSecondKeyName(GameControls.Dash));
        game.Host.Click(ControlsSettingsUi.ClearSecondKeyName(GameControls.SwimBack));
        game.Step();
        Assert.Equal("", Caption(game, ControlsSettingsUi.SecondKeyButtonName(GameControls.Dash)));
        Assert.False(game.Find(GameControls.Dash + "Row").Transform.Find(ControlsSettingsUi.ClearSecondKeyName(GameControls.Dash))!.SceneObject.ActiveSelf);

        // Cleared, J is free for another action.
        RebindKey(game, GameControls.Lay, Key.J, slot: 1);
        Assert.Equal(Key.J, GameControls.For(game.Engine)[GameControls.Lay].SecondKey);

        IntoLevel1(game);
        Assert.Equal("WASD to swim  ·  Shift to dash  ·  Space to quack", HintShown(game));
        QuackingBehaviour quack = game.Engine.FindObjectOfType<QuackingBehaviour>()!;
        game.Host.Press(Key.K);
        Assert.Equal(0f, quack.overHeat);
        game.Host.Press(Key.Q);
        Assert.True(quack.overHeat > 0f);

        DashingBehaviour dash = game.Engine.FindObjectOfType<DashingBehaviour>()!;
        game.Step(5);
        game.Host.Press(Key.J);
        Assert.Equal(0f, dash.nextDash);
        game.Host.Press(Key.LeftShift);
        Assert.True(dash.nextDash > 0f);

        InputSystem input = game.Engine.Input;
        game.Hold(Key.Down);
        game.Step();
        Assert.Equal(0f, input.GetAxis(InputSystem.Vertical));
        game.Hold(Key.S);
        game.Step();
        Assert.Equal(-1f, input.GetAxis(InputSystem.Vertical));
        game.Release();
    }

    [Fact]
    public void A_pad_button_another_action_holds_is_refused()
    {
        using var game = new GameHarness();
        OpenControls(game);
        game.Host.Click(ControlsSettingsUi.PadButtonName(GameControls.Dash));
        PressPad(game, GamepadButton.MiddleRight);
        Assert.Equal("pad Start is already Pause: press another button", Message(game));
        PressPad(game, GameControls.CancelButton);
        Assert.Null(GameControls.For(game.Engine).Waiting);
        Assert.Equal(GamepadButton.RightFaceDown, GameControls.For(game.Engine)[GameControls.Dash].Button);

        // A page left while it waits takes no button later.
        game.Host.Click(ControlsSettingsUi.PadButtonName(GameControls.Dash));
        game.Host.Click(StartMenuUi.SettingsBackName);
        Assert.Null(GameControls.For(game.Engine).Waiting);
        PressPad(game, GamepadButton.LeftThumb);
        Assert.Equal(GamepadButton.RightFaceDown, GameControls.For(game.Engine)[GameControls.Dash].Button);
    }

    // In a level the page is the pause menu's: Escape there cancels the wait, and does not also close the menu.
    [Fact]
    public void In_the_pause_menu_escape_cancels_a_rebind_and_the_new_pause_key_pauses()
    {
        using var game = new GameHarness();
        game.PlayLevel(1);
        MainMenu menu = game.Engine.FindObjectOfType<MainMenu>()!;
        menu.Pause();
        game.Step();
        game.Host.Click(PauseMenuUi.SettingsTabName);
        game.Host.Click(SettingsPanelUi.ControlsSectionName);
        game.Host.Click(ControlsSettingsUi.KeyButtonName(GameControls.Pause));
        game.Host.Press(Key.Escape);
        Assert.True(MainMenu.GameIsPaused);

        RebindKey(game, GameControls.Pause, Key.P);
        game.Host.Click(PauseMenuUi.ResumeName);
        Assert.False(MainMenu.GameIsPaused);
        game.Host.Press(Key.Escape);
        Assert.False(MainMenu.GameIsPaused);
        game.Host.Press(Key.P);
        Assert.True(MainMenu.GameIsPaused);
    }

    [Fact]
    public void Reset_puts_every_control_back_and_keeps_that()
    {
        string folder = GameHarness.NewDataDirectory();
        try
        {
            using (var game = new GameHarness(dataDirectory: folder))
            {
                OpenControls(game);
                RebindKey(game, GameControls.Quack, Key.Q);
                RebindKey(game, GameControls.Hatch, Key.Space);
                RebindKey(game, GameControls.Lay, Key.P, slot: 1);
                game.Host.Click(ControlsSettingsUi.ClearSecondKeyName(GameControls.Quack));
                game.Host.Click(ControlsSettingsUi.PadButtonName(GameControls.Lay));
                PressPad(game, GamepadButton.LeftTrigger2);
                Assert.Equal(Key.Space, GameControls.For(game.Engine)[GameControls.Hatch].Key);

                game.Host.Click(ControlsSettingsUi.ResetName);
                foreach (ControlAction action in GameControls.Actions)
                {
                    KeyBinding binding = GameControls.For(game.Engine)[action.Name];
                    Assert.Equal((action.DefaultKey, action.DefaultSecondKey, action.DefaultButton), (binding.Key, binding.SecondKey, binding.Button));
                }

                Assert.Equal("Space", game.Find(ControlsSettingsUi.KeyButtonName(GameControls.Quack)).GetComponentInChildren<TextLabel>()!.Text);
            }

            JsonNode file = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, SoundSettings.FileName)))!;
            Assert.Equal(("Space", "K"), ((string?)file["controls"]![GameControls.Quack]!["key"], (string?)file["controls"]![GameControls.Quack]!["key2"]));
            Assert.Null(file["controls"]![GameControls.Lay]!["key2"]);
            Assert.Equal("LeftTrigger1", (string?)file["controls"]![GameControls.Lay]!["pad"]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A file from before second keys (one key an action) takes the default second keys, unless it gave one
    // of them to another action: then that action keeps it and the default goes without. A second key the
    // file clears stays cleared; one the action may not take goes back with a line.
    [Fact]
    public void Second_keys_from_an_older_or_a_bad_file()
    {
        string folder = GameHarness.NewDataDirectory();
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, SoundSettings.FileName);
        try
        {
            File.WriteAllText(path, """
                {"version": 1, "controls": {
                  "Lay": {"key": "J", "pad": "LeftTrigger1"},
                  "Quack": {"key": "Q", "pad": "RightFaceLeft"},
                  "Hatch": {"key": "H", "key2": "Up"},
                  "NestMenu": {"key": "N", "key2": 5},
                  "SwimLeft": {"key": "A", "key2": null}
                }}
                """);
            using (var game = new GameHarness(dataDirectory: folder))
            {
                game.Step(2);
                GameControls controls = GameControls.For(game.Engine);
                Key Second(string action) => controls[action].SecondKey;
                Assert.Equal((Key.J, Key.Null), (controls[GameControls.Lay].Key, Second(GameControls.Dash)));
                Assert.Equal((Key.Q, Key.K), (controls[GameControls.Quack].Key, Second(GameControls.Quack)));
                Assert.Equal((Key.Null, Key.Null, Key.Null, Key.Up), (Second(GameControls.Hatch), Second(GameControls.NestMenu), Second(GameControls.SwimLeft), Second(GameControls.SwimAhead)));

                string[] lines = game.Log.Where(l => l.StartsWith("Controls: ", StringComparison.Ordinal)).ToArray();
                Assert.Equal(2, lines.Length);
                Assert.Contains(lines, l => l.Contains("Hatch eggs second key 'Up'", StringComparison.Ordinal) && l.Contains("back to none", StringComparison.Ordinal));
                Assert.Contains(lines, l => l.Contains("Nest menu second key '5'", StringComparison.Ordinal));
            }

            JsonNode stored = JsonNode.Parse(File.ReadAllText(path))!["controls"]!;
            Assert.Equal(("LeftShift", "K"), ((string?)stored["Dash"]!["key"], (string?)stored["Quack"]!["key2"]));
            Assert.True(((JsonObject)stored["Dash"]!).ContainsKey("key2"));
            Assert.Null(stored["Dash"]!["key2"]);

            using (var again = new GameHarness(dataDirectory: folder))
            {
                again.Step(2);
                Assert.Equal(Key.Null, GameControls.For(again.Engine)[GameControls.Dash].SecondKey);
                Assert.DoesNotContain(again.Log, l => l.StartsWith("Controls: ", StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A file written by hand or by another game: a key that is no key, two actions on one key, a pad button
    // that is no button, alongside an action and fields this game does not know. Each bad binding goes back
    // to its default with one log line; the good ones and the unknown parts are kept when the file is written back.
    [Fact]
    public void Bindings_from_the_file_are_taken_mended_and_written_back()
    {
        string folder = GameHarness.NewDataDirectory();
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, SoundSettings.FileName);
        try
        {
            File.WriteAllText(path, """
                {"version": 1, "musicVolume": 0.5, "controls": {
                  "Quack": {"key": "Banana", "pad": "RightFaceUp", "colour": "red"},
                  "Dash": {"key": "Space"},
                  "Lay": {"key": "Q", "pad": 7},
                  "Hatch": {"key": "Enter"},
                  "Jump": {"key": "J"}
                }}
                """);
            using (var game = new GameHarness(dataDirectory: folder))
            {
                game.Step(2);
                GameControls controls = GameControls.For(game.Engine);
                // The pad's Y is the nest menu's own: the quack that also asked for it goes back to X.
                Assert.Equal((Key.Space, GamepadButton.RightFaceLeft), (controls[GameControls.Quack].Key, controls[GameControls.Quack].Button));
                Assert.Equal(GamepadButton.RightFaceUp, controls[GameControls.NestMenu].Button);

                // Banana goes back to Space, which Dash had taken: Dash goes back to Shift.
                Assert.Equal(Key.LeftShift, controls[GameControls.Dash].Key);
                Assert.Equal((Key.Q, GamepadButton.LeftTrigger1), (controls[GameControls.Lay].Key, controls[GameControls.Lay].Button));
                Assert.Equal(Key.H, controls[GameControls.Hatch].Key);

                string[] lines = game.Log.Where(l => l.StartsWith("Controls: ", StringComparison.Ordinal)).ToArray();
                Assert.Equal(5, lines.Length);
                Assert.Contains(lines, l => l.Contains("'Banana'", StringComparison.Ordinal) && l.Contains("back to Space", StringComparison.Ordinal));
                Assert.Contains(lines, l => l.Contains("'Enter'", StringComparison.Ordinal));
                Assert.Contains(lines, l => l.Contains("'7'", StringComparison.Ordinal));
                Assert.Contains(lines, l => l.Contains("Dash key Space", StringComparison.Ordinal) && l.Contains("back to Shift", StringComparison.Ordinal));
                Assert.Contains(lines, l => l.Contains("Quack pad button Y", StringComparison.Ordinal) && l.Contains("Nest menu's", StringComparison.Ordinal));
            }

            JsonNode file = JsonNode.Parse(File.ReadAllText(path))!;
            JsonNode stored = file["controls"]!;
            Assert.Equal(("Space", "red", "J"), ((string?)stored["Quack"]!["key"], (string?)stored["Quack"]!["colour"], (string?)stored["Jump"]!["key"]));
            Assert.Equal(("LeftShift", "Q", "H"), ((string?)stored["Dash"]!["key"], (string?)stored["Lay"]!["key"], (string?)stored["Hatch"]!["key"]));
            Assert.Equal(0.5, (double)file["musicVolume"]!);

            // The next run reads the mended file without a word.
            using (var again = new GameHarness(dataDirectory: folder))
            {
                again.Step(2);
                Assert.Equal("", string.Join("\n", again.Log.Where(l => l.StartsWith("Controls: ", StringComparison.Ordinal))));
                Assert.Equal(Key.Space, GameControls.For(again.Engine)[GameControls.Quack].Key);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
