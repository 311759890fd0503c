/*
 * Plays one whole round through the game as a user would: title, map, loading, level 1, pause, and
 * back to the start menu and map. It runs once by keyboard and once by clicks, with Go hiding the
 * difference, and each stage depends on the state the one before it left behind.
 */
using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;
using UI;

namespace Reedwater.Game.Tests;

[Collection(SharedStoreCollection.Name)]
public class PlayThroughTests
{
    public static TheoryData<bool> Ways => new() { true, false };

    // true: the keyboard only; false: clicks on the buttons by name
    [Theory]
    [MemberData(nameof(Ways))]
    public void Title_map_level_1_pause_resume_start_menu_and_the_map_again(bool keyboard)
    {
        using var game = new GameHarness();
        game.Step(3);
        Assert.Contains(game.Engine.UI.Commands, c => c.Text == StartMenuUi.Title);

        Go(game, keyboard, [Key.Enter], StartMenuUi.PlayButtonName);
        Assert.True(game.Find(StartMenuUi.PondMapName).ActiveInHierarchy);
        Assert.Single(game.Log, l => l == "Map 1 is revealed.");

        Go(game, keyboard, [Key.Enter], StartMenuUi.LevelButtonName(1));
        // Samples the progress bar on every poll until level 1 is the active scene. At least one
        // value strictly between 0 and 100 is needed, so a bar that jumps from empty to full
        // fails.
        var bar = new List<float>();
        Assert.True(game.RunUntil(
            () =>
            {
                if (game.Engine.Find(LoadingScreenUi.BarName) is { ActiveInHierarchy: true } shown)
                {
                    bar.Add(shown.GetComponent<ProgressBar>()!.Value);
                }

                return game.Engine.Scenes.ActiveScene.BuildIndex == 1;
            },
            30));
        Assert.Contains(bar, v => v > 0f && v < 100f);
        game.Step(2);

        // The level opens paused on its tasks; resuming lets the duck swim.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.True(MainMenu.GameIsPaused);
        Go(game, keyboard, [Key.Enter], PauseMenuUi.ResumeName);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        var duck = game.Find(ObjectNames.Duck);
        Vector3 start = duck.Transform.Position;
        // The key is held over all 60 steps and then let go, so the distance comes from steady
        // swimming.
        game.Hold(Key.D);
        game.Step(60);
        game.Release();
        Assert.True(duck.GetComponent<AnimationController>()!.GetBool("IsSwimming"));
        Assert.True(duck.Transform.Position.X - start.X > 0.3f, $"moved {duck.Transform.Position - start}");

        game.Host.Press(Key.Escape);
        Assert.True(MainMenu.GameIsPaused);
        // Two moves to the right lead from the button selected first to the start menu button;
        // reordering the pause buttons breaks this path.
        Go(game, keyboard, [Key.Right, Key.Right, Key.Enter], PauseMenuUi.StartMenuName);
        Assert.True(game.RunUntil(() => game.Engine.Scenes.ActiveScene.BuildIndex == 0, 30));
        game.Step(2);

        // The start menu runs again at full speed, whatever the level left.
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Go(game, keyboard, [Key.Enter], StartMenuUi.PlayButtonName);
        // The count covers the whole run, so the second visit to the map must log its line again.
        Assert.Equal(2, game.Log.Count(l => l == "Map 1 is revealed."));
    }

    /// <summary>
    /// Both ways must lead to the same result, so keys and button have to name the same action. One
    /// step follows in either case.
    /// </summary>
    private static void Go(GameHarness game, bool keyboard, Key[] keys, string button)
    {
        if (keyboard)
        {
            foreach (Key key in keys)
            {
                game.Host.Press(key);
            }
        }
        else
        {
            game.Host.Click(button);
        }

        game.Step();
    }
}
