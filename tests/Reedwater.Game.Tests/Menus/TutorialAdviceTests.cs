/*
 * Checks the tips given in the ponds: the single bubble whose text changes, the pop-ups that
 * replace one another, the fixed pop-ups that stand side by side, and where the bubble sits on
 * screen. Open builds a small test pond with short times and returns an AdviceRig, through which
 * tests change energy or sticks and step the game. Display time runs in real time while the search
 * time before the beaver hint runs in game time, so several tests set TimeScale to 0 to tell them
 * apart. Most checks fall shortly before or after a deadline, so changing a duration means working
 * out the frames again.
 */
using System.Numerics;
using Controllers;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Levels;
using Reedwater.Game.Tests.Levels;
using UI;

namespace Reedwater.Game.Tests.Menus;

[Collection(SharedStoreCollection.Name)]
public class TutorialAdviceTests
{
    /// <summary>
    /// Turns seconds into step counts, on the footing that one step advances the game by a sixtieth
    /// of a second.
    /// </summary>
    private const int Fps = 60;

    /// <summary>
    /// Keeps the game, its pond and the advice component together for a test. It does not dispose
    /// the game; the test that created it does.
    /// </summary>
    private sealed class AdviceRig(GameHarness game, TestLevel pond, DisplayTutorialAdvices advices)
    {
        public GameHarness Game { get; } = game;

        public TestLevel Pond { get; } = pond;

        public DisplayTutorialAdvices Advices { get; } = advices;

        public bool Shown => Advices.tutorialAdvice.ActiveSelf;

        /// <summary>
        /// What the bubble says at the moment, whereas TextOf gives the wording that belongs to a
        /// key; tests compare the two to learn which tip is up.
        /// </summary>
        public string Text => TutorialSetup.TextOf(Advices.tutorialAdvice).Text;

        public string TextOf(string key) => Advices.TextOf(key);

        /// <summary>
        /// Rounded rather than cut off, so a product just under a whole number loses no frame; 4.8
        /// seconds become 288 steps.
        /// </summary>
        public void Seconds(float seconds) => Game.Step((int)MathF.Round(seconds * Fps));
    }

    /// <summary>
    /// Opens the test pond with the bubble form of advice. The default search time of 1000 seconds
    /// keeps the beaver hint out of tests that are not about it, and with no nest given the pond
    /// gets an empty one. Saved values other than energy, such as peas eaten, have to be set before
    /// this call.
    /// </summary>
    private static AdviceRig Open(GameHarness game, int displayTime = 5, int stickResearchTime = 1000, int sticksAtStart = 0, NestData? nest = null, float energy = 0f)
    {
        // Energy comes back from the level's record as the duck's store starts.
        foreach (SceneData scene in GlobalControl.Instance.savedGame.savedScenes)
        {
            scene.savedInventoryData.energy = energy;
        }

        // The first pond's form of advice, its times cut short for the test.
        DisplayTutorialAdvices advices = null!;
        // The callback at the end runs during this call, which is why advices is assigned by the
        // time the rig is built from it.
        TestLevel pond = TestLevel.Open(
            game,
            Level(new LevelAdvice(AdviceForm.Tutorial)),
            TestLevel.SavedNests(nest ?? new NestData()),
            (e, p) =>
            {
                p.Sticks.maxCapacityOfSticks = 5;
                p.Sticks.numberOfSticks = sticksAtStart;
                advices = e.Find(TutorialSetup.AdvicesName)!.GetComponent<DisplayTutorialAdvices>()!;
                advices.displayTime = displayTime;
                advices.stickResearchTime = stickResearchTime;
            });
        return new AdviceRig(game, pond, advices);
    }

    // The test level with its nest (of 5) on a rock at (4, 4).
    private static LevelDefinition Level(LevelAdvice? advice = null) =>
        TestLevel.Definition(TestLevel.PondWithNest(new Vector3(4f, 0f, 4f), rockRadius: 1f), advice: advice);

    // The nest's sticks (of 5) and whether it stands, energy brought from the save, peas eaten on earlier visits
    // → the tips seen over a visit in which the duck eats a pea, picks up a stick and then finds none for a while.
    [Theory]
    [InlineData(0, false, 0f, 0, "objective energy stick beaver")]
    [InlineData(4, false, 0f, 0, "objective energy beaver")] // came back to a half-built nest: sticks are old news
    [InlineData(0, false, 3f, 0, "objective stick beaver")] // saved energy: peas are old news
    [InlineData(0, false, 0f, 7, "objective stick beaver")] // peas eaten on an earlier visit, energy spent since
    [InlineData(5, true, 2f, 7, "")] // a reopened, finished pond has nothing new to say
    [InlineData(5, true, 0f, 0, "energy")]
    public void A_tip_says_only_what_is_new_to_the_player_in_this_visit(int sticks, bool finished, float energy, int peasEatenBefore, string expected)
    {
        using var game = new GameHarness();
        // Has to come before Open, since the level decides from the save whether energy is already
        // known to the player.
        GlobalControl.Instance.savedGame.savedMillstonesData.peasEaten = peasEatenBefore;
        AdviceRig rig = Open(game, displayTime: 1, stickResearchTime: 4, nest: new NestData { numberOfSticks = sticks, nestIsFinished = finished }, energy: energy);
        // Keyed by the wording itself, so the four texts must differ: with these indexer entries a
        // duplicate would quietly replace the earlier name.
        var names = new Dictionary<string, string>
        {
            [rig.TextOf(DisplayTutorialAdvices.Objective)] = "objective",
            [rig.TextOf(DisplayTutorialAdvices.EnergyExplanation)] = "energy",
            [rig.TextOf(DisplayTutorialAdvices.StickExplanation)] = "stick",
            [rig.TextOf(DisplayTutorialAdvices.FewStickExplanation)] = "beaver",
        };
        var seen = new List<string>();
        // Steps the game and notes each tip as it appears. It looks before each step, so a tip
        // that is up from the start is caught too, and a text outside the dictionary fails the
        // test by throwing.
        void Watch(float seconds)
        {
            for (int frame = 0; frame < seconds * Fps; frame++)
            {
                // A tip stays up for many frames but is noted once; only a different name from the
                // last adds an entry.
                if (rig.Shown && (seen.Count == 0 || seen[^1] != names[rig.Text]))
                {
                    seen.Add(names[rig.Text]);
                }

                game.Step();
            }
        }

        // Tips last 1 second here, so each is over before the next event, at 1.5 and at 3 seconds.
        // The final 6 seconds outlast the search time of 4, which leaves room for the beaver hint.
        Watch(1.5f);
        // Added to the present value, so the energy rises even where the save already brought
        // some, as from 3 to 4.
        rig.Pond.Energy.energy += 1f;
        Watch(1.5f);
        rig.Pond.Sticks.numberOfSticks = 1;
        Watch(6f);

        // For the row with 4 saved sticks the list is "objective energy beaver": the pea is new,
        // picking up a stick is not, and the nest still needs one.
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void The_later_ponds_pop_ups_give_no_objective_on_a_finished_pond()
    {
        using var game = new GameHarness();
        PopUps popUps = null!;
        PopUpsTutorialPrefabs fixedPopUps = null!;
        // This pond is defined without advice of its own, so the two forms added in the callback
        // are the ones under test.
        TestLevel.Open(game, Level(), TestLevel.SavedNests(new NestData { numberOfSticks = 5, nestIsFinished = true }), (e, p) =>
        {
            popUps = TutorialSetup.AddPopUpForm(e, p.Duck, "objective");
            // The pond's nests are passed in so the form can see that the nest is finished; given
            // an empty list in a later test, the same form does show its first pop-up.
            fixedPopUps = TutorialSetup.AddFixedForm(e, "first", p.Nests, p.Duck);
        });

        Assert.False(popUps.objective.ActiveSelf);
        Assert.False(fixedPopUps.pop1.ActiveSelf);
        game.Step(30);
        // Half a second later nothing may have turned up late either.
        Assert.False(popUps.objective.ActiveSelf || popUps.stickExplanation.ActiveSelf || fixedPopUps.pop1.ActiveSelf);
    }

    [Fact]
    public void The_objective_shows_at_the_start_and_goes_after_its_time_in_real_time_while_paused()
    {
        using var game = new GameHarness();
        AdviceRig rig = Open(game, displayTime: 5);
        Assert.True(rig.Shown);
        Assert.Equal("I should bring some sticks to this rock to build my nest...", rig.Text);

        // From here game time stands still, so only a real-time clock can end the tip. It must be
        // up at 4.8 seconds and gone at 5.2, either side of its 5.
        game.Engine.Time.TimeScale = 0f;
        rig.Seconds(4.8f);
        Assert.True(rig.Shown);
        rig.Seconds(0.4f);
        Assert.False(rig.Shown);
    }

    [Fact]
    public void A_newer_advice_replaces_the_older_and_stays_for_its_whole_time()
    {
        using var game = new GameHarness();
        AdviceRig rig = Open(game, displayTime: 5);

        // Energy two seconds in: the objective's end at five seconds must not hide it.
        rig.Seconds(2f);
        rig.Pond.Energy.energy = 3f;
        game.Step();
        Assert.Equal(rig.TextOf(DisplayTutorialAdvices.EnergyExplanation), rig.Text);
        // This reaches about 6.5 seconds: past the objective's end at 5, but before the energy
        // tip's own end at about 7. One more second passes that end as well.
        rig.Seconds(4.5f);
        Assert.True(rig.Shown);
        Assert.Equal(rig.TextOf(DisplayTutorialAdvices.EnergyExplanation), rig.Text);
        rig.Seconds(1f);
        Assert.False(rig.Shown);
    }

    [Fact]
    public void The_energy_and_first_stick_advices_come_once_each()
    {
        using var game = new GameHarness();
        AdviceRig rig = Open(game, displayTime: 1);
        // Waits out the objective, which lasts 1 second here, so that the bubble is free and
        // hidden.
        rig.Seconds(2f);
        Assert.False(rig.Shown);

        rig.Pond.Energy.energy = 1f;
        game.Step();
        Assert.Equal(rig.TextOf(DisplayTutorialAdvices.EnergyExplanation), rig.Text);
        rig.Seconds(2f);
        // A second rise in energy, from 1 to 9, must bring nothing.
        rig.Pond.Energy.energy = 9f;
        rig.Seconds(1f);
        Assert.False(rig.Shown);

        rig.Pond.Sticks.numberOfSticks = 1;
        // Half a second rather than one frame, because the stick tip does not come on the very
        // frame the count changes.
        rig.Seconds(0.5f);
        Assert.Equal(rig.TextOf(DisplayTutorialAdvices.StickExplanation), rig.Text);
        rig.Seconds(2f);
        // Dropping to 0 and rising to 1 again repeats the change that brought the tip the first
        // time; it must not count as a first stick again.
        rig.Pond.Sticks.numberOfSticks = 0;
        rig.Seconds(0.5f);
        rig.Pond.Sticks.numberOfSticks = 1;
        rig.Seconds(0.5f);
        Assert.False(rig.Shown);
    }

    [Fact]
    public void The_first_stick_advice_comes_the_tick_after_the_count_reaches_one()
    {
        using var game = new GameHarness();
        AdviceRig rig = Open(game, displayTime: 1, stickResearchTime: 100);
        rig.Seconds(2f);

        rig.Pond.Sticks.numberOfSticks = 1;
        // The first step after the change still shows nothing, and the second has the tip up. This
        // pins the delay to one frame, so a tip that came at once would fail as well.
        game.Step();
        Assert.False(rig.Shown);
        game.Step();
        Assert.True(rig.Shown);
        Assert.Equal(rig.TextOf(DisplayTutorialAdvices.StickExplanation), rig.Text);
    }

    // seconds between changes of the carried sticks, seconds played → beaver hint given
    [Theory]
    [InlineData(2f, 12f, false)]
    [InlineData(0f, 3.5f, true)]
    public void The_beaver_hint_waits_for_sticks_to_stay_unchanged(float changeEvery, float played, bool expected)
    {
        using var game = new GameHarness();
        // The search time is 3 seconds. A change every 2 seconds starts the wait again before it
        // runs out, so 12 seconds bring no hint; with no change at all, 3.5 seconds are enough.
        AdviceRig rig = Open(game, displayTime: 1, stickResearchTime: 3);
        float since = 0f;
        bool given = false;
        for (int frame = 0; frame < played * Fps; frame++)
        {
            since += 1f / Fps;
            // A changeEvery of 0 means the sticks are never touched.
            if (changeEvery > 0f && since >= changeEvery)
            {
                since = 0f;
                // Runs through 0, 1, 2 and back to 0, so each step is a real change and the count
                // stays under the capacity of 5.
                rig.Pond.Sticks.numberOfSticks = (rig.Pond.Sticks.numberOfSticks + 1) % 3;
            }

            game.Step();
            // Remembered across frames, because the hint is up for only 1 second and may be gone
            // by the end. The text is compared as well, since the objective and stick tips use the
            // same bubble.
            given |= rig.Shown && rig.Text == rig.TextOf(DisplayTutorialAdvices.FewStickExplanation);
        }

        Assert.Equal(expected, given);
    }

    [Fact]
    public void The_beaver_hint_counts_game_time_and_comes_once()
    {
        using var game = new GameHarness();
        AdviceRig rig = Open(game, displayTime: 1, stickResearchTime: 2);
        game.Engine.Time.TimeScale = 0f;
        // Five real seconds pass, more than the search time of 2, with the game clock stopped. A
        // hint counted in real time would have come and gone here, and as it comes only once, the
        // check after time restarts would fail.
        rig.Seconds(5f);
        Assert.False(rig.Shown);

        game.Engine.Time.TimeScale = 1f;
        rig.Seconds(2.5f);
        Assert.True(rig.Shown);
        Assert.Equal(rig.TextOf(DisplayTutorialAdvices.FewStickExplanation), rig.Text);
        // The sticks stay unchanged for 10 more seconds, several times the search time, without a
        // second hint.
        rig.Seconds(10f);
        Assert.False(rig.Shown);
    }

    [Fact]
    public void With_no_search_time_the_beaver_hint_comes_at_once_and_a_carried_stick_gives_the_stick_advice()
    {
        using var game = new GameHarness();
        // With a search time of 0 and a stick already carried, several tips fall due as the level
        // opens. The bubble can hold one, and it has to end on the stick tip.
        AdviceRig rig = Open(game, displayTime: 1, stickResearchTime: 0, sticksAtStart: 1);
        Assert.True(rig.Shown);
        Assert.Equal(rig.TextOf(DisplayTutorialAdvices.StickExplanation), rig.Text);
    }

    [Fact]
    public void A_pop_up_replaces_the_current_one_and_a_later_one_still_can()
    {
        using var game = new GameHarness();
        PopUps popUps = null!;
        TestLevel pond = TestLevel.Open(game, extra: (e, p) =>
        {
            p.Sticks.maxCapacityOfSticks = 5;
            popUps = TutorialSetup.AddPopUpForm(e, p.Duck, "objective");
            popUps.displayTime = 3;
        });
        Assert.True(popUps.objective.ActiveSelf);

        game.Step(60);
        pond.Energy.energy = 2f;
        game.Step();
        Assert.False(popUps.objective.ActiveSelf);
        Assert.True(popUps.energyExplanation.ActiveSelf);

        // The objective's own time ends while the energy pop-up is up: the energy one stays the current one.
        game.Step(150);
        // About 211 frames have passed: beyond the objective's end at 180 (3 seconds), but short
        // of the energy pop-up's at about 241. The old timer must not clear the newer pop-up.
        Assert.Same(popUps.energyExplanation, popUps.CurrentPopUp);
        pond.Sticks.numberOfSticks = 1;
        // Two frames, as the stick pop-up, like the bubble's stick tip, is not expected on the
        // first.
        game.Step(2);
        Assert.False(popUps.energyExplanation.ActiveSelf);
        Assert.True(popUps.stickExplanation.ActiveSelf);
        Assert.False(popUps.fewSticksExplanation!.ActiveSelf);
    }

    [Fact]
    public void Fixed_pop_ups_show_side_by_side_for_six_real_seconds()
    {
        using var game = new GameHarness();
        PopUpsTutorialPrefabs popUps = null!;
        TestLevel.Open(game, extra: (e, p) => popUps = TutorialSetup.AddFixedForm(e, "first", [], p.Duck));
        Assert.True(popUps.pop1.ActiveSelf);
        Assert.True(popUps.p2);

        // Time is stopped for the rest of the test, so the pop-ups can only end by real time.
        game.Engine.Time.TimeScale = 0f;
        game.Step(120);
        popUps.popUp2();
        game.Step();
        Assert.True(popUps.pop1.ActiveSelf && popUps.pop2.ActiveSelf);
        Assert.False(popUps.p2);
        // The first pop-up has now been up for about 371 frames, past its 360, while the second
        // has had only about 251. Each runs on its own clock, and the last 120 frames take the
        // second past its end too.
        game.Step(250);
        Assert.False(popUps.pop1.ActiveSelf);
        Assert.True(popUps.pop2.ActiveSelf);
        game.Step(120);
        Assert.False(popUps.pop2.ActiveSelf);
    }

    [Fact]
    public void Advice_covers_neither_the_pause_card_words_nor_the_pond_ahead()
    {
        using var game = new GameHarness();
        game.Step();
        game.Engine.Scenes.LoadScene(1);
        // Set before the frames are stepped, so the positions read below are laid out for this
        // window.
        game.Engine.Gui.ScreenSize = new Vector2(1920, 1080);
        game.Step(3);
        SceneObject bubble = game.Find(TutorialSetup.AdvicePanelName);
        AdviceDock dock = bubble.GetComponent<AdviceDock>()!;
        Panel card = dock.Bubble;
        Assert.True(bubble.ActiveInHierarchy);
        // A higher order than the pause card keeps the bubble in front of it.
        Assert.True(card.SortOrder > PauseMenuUi.Order);

        // On the task tab: in the list's foot, over no title, tab, row or button of the card.
        Assert.Equal(AdvicePlace.TaskList, dock.Place);
        foreach (string name in new[] { "LevelTitle", PauseMenuUi.TasksTabName, PauseMenuUi.ResumeName, "Task1", "Task2", "Task3" })
        {
            Rect other = game.Find(name).GetComponent<Widget>()!.ScreenRect;
            Assert.False(Overlap(card.ScreenRect, other), $"the advice at {card.ScreenRect} covers '{name}' at {other}");
        }

        // Another tab has no room for it: it waits out of sight.
        game.Host.Click(PauseMenuUi.SettingsTabName);
        game.Step(2);
        Assert.Equal(AdvicePlace.Away, dock.Place);

        // In play: at the foot of the window, clear of the corner controls and of the pond's upper two thirds.
        game.Engine.FindObjectOfType<MainMenu>()!.Resume();
        game.Step(2);
        Assert.Equal(AdvicePlace.Play, dock.Place);
        // Y grows downwards, so the bubble's top edge has to lie below 720, two thirds of 1080.
        Assert.True(card.ScreenRect.Y > 1080 * 2 / 3f, $"the advice at {card.ScreenRect} sits in the pond ahead");
        foreach (string name in new[] { ControlsPanel.JoystickName, ControlsPanel.DashButtonName, ControlsPanel.QuackButtonName })
        {
            Rect other = game.Find(name).GetComponent<Widget>()!.ScreenRect;
            Assert.False(Overlap(card.ScreenRect, other), $"the advice at {card.ScreenRect} covers '{name}' at {other}");
        }

        // A portrait window has no room between the corner controls: the bubble stands above them, inside the window.
        game.Engine.Gui.ScreenSize = new Vector2(600, 900);
        game.Step(2);
        Assert.Equal(AdvicePlace.PlayOverControls, dock.Place);
        Rect joystick = game.Find(ControlsPanel.JoystickName).GetComponent<Widget>()!.ScreenRect;
        // Above means a smaller Y: the bubble's bottom edge may touch the joystick's top edge but
        // not pass it, and both sides must stay within the 600 wide window.
        Assert.True(card.ScreenRect.Y + card.ScreenRect.Height <= joystick.Y && card.ScreenRect.X >= 0f && card.ScreenRect.X + card.ScreenRect.Width <= 600f, $"the advice at {card.ScreenRect} is not above the controls {joystick} in the window");
        // Standing over the controls puts the bubble higher up, so only the upper half, down to
        // 450, has to stay clear here.
        Assert.True(card.ScreenRect.Y > 900 / 2f, $"the advice at {card.ScreenRect} sits in the pond ahead");

        // At 150 % a 1280 × 720 window has no room between the counters and the controls: the bubble keeps off the counters.
        game.Engine.Gui.ScreenSize = new Vector2(1280, 720);
        game.Engine.Display.InterfaceScale = 1.5f;
        game.Step(2);
        Assert.Equal(AdvicePlace.PlayOverControls, dock.Place);
        foreach (string name in new[] { Hud.StatisticsName, Hud.StickStatisticName, ControlsPanel.QuackButtonName, ControlsPanel.DashButtonName })
        {
            Rect other = game.Find(name).GetComponent<Widget>()!.ScreenRect;
            Assert.False(Overlap(card.ScreenRect, other), $"the advice at {card.ScreenRect} covers '{name}' at {other}");
        }

        Assert.True(card.ScreenRect.X >= 0f && card.ScreenRect.X + card.ScreenRect.Width <= 1280f && card.ScreenRect.Y + card.ScreenRect.Height <= 720f);
        game.Engine.Display.InterfaceScale = 1f;

        // Another screen that stops the game (the nest menu, a death) keeps the bubble off its buttons.
        game.Engine.Time.TimeScale = 0f;
        game.Step();
        Assert.Equal(AdvicePlace.Away, dock.Place);
        // Away keeps the bubble out of sight without switching it off, so the tip itself has not
        // ended.
        Assert.True(bubble.ActiveSelf);
    }

    /// <summary>
    /// True only if the rectangles share area on both axes. Touching edges do not count: a box from
    /// 0 to 10 and one starting at 10 are apart, because 10 is not less than 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
