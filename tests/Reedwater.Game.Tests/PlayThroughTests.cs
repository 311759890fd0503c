using System.Numerics;
using Controllers;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Input;
using Reedwater.Game;
using UI;

namespace Reedwater.Game.Tests;

[Collection(SharedStoreCollection.Name)]
public class PlayThroughTests
{
    public static TheoryData<bool> Ways => new() { true, false };

    // true: press Enter; false: click Play
    [Theory]
    [MemberData(nameof(Ways))]
    public void From_the_title_to_a_swimming_duck_in_level_1(bool pressEnter)
    {
        using var game = new GameHarness();
        game.Step(3);
        TitleScreen title = game.Engine.FindObjectOfType<TitleScreen>()!;
        Assert.Contains(game.Engine.Gui.Commands, c => c.Text == TitleScreen.PlayLabel);

        if (pressEnter)
        {
            game.Host.Press(Key.Enter);
        }
        else
        {
            game.Host.Click(title.PlayButton.Center);
        }

        var loadingLines = new List<string>();
        Assert.True(game.RunUntil(
            () =>
            {
                loadingLines.AddRange(game.Engine.Gui.Commands.Select(c => c.Text ?? "").Where(t => t.StartsWith(TitleScreen.LoadingLabel)));
                return game.Engine.Scenes.ActiveScene.BuildIndex == 1;
            },
            30));
        Assert.NotEmpty(loadingLines);
        Assert.Contains(loadingLines, l => l.EndsWith('%') && l != TitleScreen.LoadingLabel + " 0%");
        Assert.Contains("Loading scene Level1 (1)", game.Log);

        game.Step();
        var duck = game.Find(ObjectNames.Duck);
        Vector3 start = duck.Transform.Position;
        game.Hold(Key.D);
        game.Step(90);

        Assert.True(duck.GetComponent<AnimationController>()!.GetBool("IsSwimming"));
        Assert.True(duck.Transform.Position.X - start.X > 0.5f, $"moved {duck.Transform.Position - start}");
        Assert.Contains(game.Engine.Gui.Commands, c => c.Text == LevelHint.SwimHint);
    }
}
