/*
 * Builds the milestones tab in a harness scene, feeds it saved counters and steps frames to watch
 * one panel's sentence, bar, printed count and stars. The panel catches up by one goal a frame, so
 * the number of steps before an assertion is part of what is tested. Counters reaches the same
 * saved record that Open fills, which lets a test raise a count while the panel is live.
 */
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using UI;

namespace Reedwater.Game.Tests.Menus;

[Collection(SharedStoreCollection.Name)]
public class MilestonePanelTests
{
    /// <summary>
    /// The counters are written before the tab is built, so the panel starts from them. The first
    /// step comes before GlobalControl.Instance is read, and panel is assigned inside the scene
    /// callback, which has to run before the return.
    /// </summary>
    private static MilestonePanel Open(GameHarness game, Action<MillstonesData> counters, Func<(BeaverScared B, EggsHatched E, FrogsEaten F), MilestonePanel> pick)
    {
        game.Step();
        counters(GlobalControl.Instance.savedGame.savedMillstonesData);
        MilestonePanel panel = null!;
        game.Open(1, e =>
        {
            var tab = new SceneObject(e, "MilestonesTab");
            tab.AddComponent(new Panel { FillParent = true });
            panel = pick(MilestonesTab.AddTo(tab));
        });
        return panel;
    }

    /// <summary>
    /// One digit per child of the star row, in order, 1 for active. The first child is active even
    /// with no goal reached, so two goals reached read "1110".
    /// </summary>
    private static string Stars(MilestonePanel panel)
    {
        Transform row = panel.levelStars.Transform;
        return string.Concat(Enumerable.Range(0, row.ChildCount).Select(i => row.GetChild(i).SceneObject.ActiveSelf ? "1" : "0"));
    }

    private static MillstonesData Counters => GlobalControl.Instance.savedGame.savedMillstonesData;

    [Fact]
    public void With_nothing_done_the_first_goal_shows_with_an_empty_bar_and_no_star()
    {
        using var game = new GameHarness();
        MilestonePanel panel = Open(game, _ => { }, p => p.B);
        game.Step();
        Assert.Equal("Scare away 1 beaver", panel.explanation.Text);
        Assert.Equal("0", panel.printedProgression.Text);
        Assert.Equal(0f, panel.progressBar.Value);
        Assert.Equal("1000", Stars(panel));
    }

    [Fact]
    public void A_count_past_several_goals_earns_one_star_per_frame_tick()
    {
        using var game = new GameHarness();
        MilestonePanel panel = Open(game, c => c.hatchEggs = 12, p => p.E);
        game.Step();
        Assert.Equal("1100", Stars(panel));
        game.Step();
        Assert.Equal("1110", Stars(panel));
        game.Step();
        // Twelve eggs pass two goals; this third step moves no star and shows the pending goal, at
        // 12 / 30 = 40 percent.
        Assert.Equal("Hatch 30 ducklings", panel.explanation.Text);
        Assert.Equal(40f, panel.progressBar.Value);
        Assert.Equal("12", panel.printedProgression.Text);
        Assert.Equal(2, panel.state);
    }

    [Fact]
    public void The_last_goal_closes_the_milestone_with_a_full_bar_and_nothing_moves_after()
    {
        using var game = new GameHarness();
        MilestonePanel panel = Open(game, c => c.beaverScared = 14, p => p.B);
        game.Step(3);
        Assert.Equal("Scare away 15 beavers", panel.explanation.Text);
        // 14 / 15 is 93.3 percent, and the bar holds the whole number.
        Assert.Equal(93f, panel.progressBar.Value);

        Counters.beaverScared = 15;
        game.Step();
        Assert.Equal(MilestonePanel.Finished, panel.explanation.Text);
        Assert.Equal(100f, panel.progressBar.Value);
        Assert.Equal("1111", Stars(panel));

        Counters.beaverScared = 20;
        game.Step(3);
        // The count printed on finishing stays: 20 is ignored because the milestone closed at 15.
        Assert.Equal("15", panel.printedProgression.Text);
        Assert.Equal(3, panel.state);
    }

    [Fact]
    public void A_count_far_past_the_last_goal_shows_the_raw_count_and_the_closing_sentence()
    {
        using var game = new GameHarness();
        MilestonePanel panel = Open(game, c => c.frogsEaten = 40, p => p.F);
        game.Step(5);
        // Here the count was already 40 when the milestone closed, so 40 is printed and not the
        // last goal.
        Assert.Equal("40", panel.printedProgression.Text);
        Assert.Equal(MilestonePanel.Finished, panel.explanation.Text);
        Assert.Equal("1111", Stars(panel));
    }

    // panel → its sentence for a pending goal
    [Theory]
    [InlineData(0, 1, "Scare away 1 beaver")]
    [InlineData(0, 5, "Scare away 5 beavers")]
    [InlineData(1, 5, "Hatch 5 ducklings")]
    [InlineData(2, 10, "Eat 10 frogs")]
    public void Each_milestone_words_its_goal(int which, int goal, string expected)
    {
        // The order matches the which argument. The panels are created without a scene, so Pending
        // has to work from the goal alone.
        MilestonePanel[] panels = [new BeaverScared(), new EggsHatched(), new FrogsEaten()];
        Assert.Equal(expected, panels[which].Pending(goal));
    }
}
