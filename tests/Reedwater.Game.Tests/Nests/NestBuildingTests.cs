/*
 * Covers how a nest takes sticks from the duck, finishes, loses sticks again and shows its
 * progress. The helper Nest opens a test level with one nest in a chosen saved state; a test then
 * gives the duck sticks with Carry, places it in the nest and steps the game so that the delivery
 * happens. A nest displays itself in one of two ways: separate parts that appear at thresholds, or
 * a pile whose height follows the stick count. Deliveries also reach outside the nest, to
 * replacement sticks in the pond, a milestone, an analytics event, a log line, a sound and an
 * effect, and these are checked along with the count.
 */
using System.Numerics;
using Analytics;
using Controllers;
using Nest;
using Props;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Game.Builders.World;
using Reedwater.Game.Contract;
using Reedwater.Game.Tests.Levels;

namespace Reedwater.Game.Tests.Nests;

/// <summary>
/// Milestone reads the shared GlobalControl.Instance, so these tests must not run in parallel with
/// others that change it; the common collection ensures that.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class NestBuildingTests
{
    private static readonly Vector3 NestAt = new(4f, 0f, 0f);

    // The test level's one nest on a rock at NestAt, holding `held` of `needed` sticks as the save brings it back.
    private static (TestLevel Pond, NestBuilding Nest) Nest(GameHarness game, int needed, int held, bool pile = false, bool spawning = true, bool automaticSticks = false)
    {
        // The finished flag is derived from the two counts, so a record of 5 sticks of 5 starts
        // out finished and does not have to be completed by a delivery.
        TestLevel pond = TestLevel.Open(
            game,
            TestLevel.Definition(TestLevel.PondWithNest(NestAt, needed, pile, rockRadius: 1f)),
            TestLevel.SavedNests(new NestData { numberOfSticks = held, nestIsFinished = held >= needed }),
            (e, p) =>
            {
                if (automaticSticks)
                {
                    // Turned on only on request, because sticks spawned automatically would mix
                    // with the replacements that the tests count.
                    p.StickSpawner.updateSpawnsEnabled = true;
                }

                // A pond without spawners: nothing is there to put new sticks in.
                if (!spawning)
                {
                    e.Destroy(e.Find(ObjectNames.SpawningBehaviour)!);
                }
            });
        return (pond, pond.Nests[0]);
    }

    /// <summary>
    /// Compared with absolute values such as 0 and 1, so the tests rely on the counter being at
    /// zero when a new harness starts.
    /// </summary>
    private static int Milestone => GlobalControl.Instance.savedGame.savedMillstonesData.nestBuild;

    /// <summary>
    /// Parts are children of the nest's container, and index 0 is the first to appear.
    /// </summary>
    private static bool Shown(NestBuilding nest, int part) => nest.Container.GetChild(part).SceneObject.ActiveSelf;

    // needed, held, carried → held after, handed over, kept by the duck, finished
    [Theory]
    [InlineData(5, 2, 1, 3, 1, 0, false)]
    [InlineData(5, 4, 3, 5, 1, 2, true)]
    [InlineData(5, 0, 5, 5, 5, 0, true)]
    [InlineData(3, 0, 2, 2, 2, 0, false)]
    public void A_carrier_in_the_nest_hands_over_what_the_nest_still_needs_and_the_pond_gets_as_many_new_sticks(
        int needed, int held, int carried, int heldAfter, int handed, int kept, bool finished)
    {
        using var game = new GameHarness();
        (TestLevel pond, NestBuilding nest) = Nest(game, needed, held);
        // The nest takes the smaller of what is carried and what is missing. At 4 of 5 with 3
        // carried, one stick is handed over and two stay with the duck.
        List<StickTriggerEnter> sticks = pond.Carry(carried);

        // Off the centre by 1.5, so the delivery must work from within the nest's reach and not
        // just from its exact position.
        pond.PlaceDuck(NestAt + new Vector3(0f, 0f, -1.5f));
        game.Step(2);

        Assert.Equal(heldAfter, nest.nestDataToSave.numberOfSticks);
        Assert.Equal(kept, pond.Sticks.numberOfSticks);
        Assert.Equal(kept, pond.Carried.ChildCount);
        // A handed stick is moved under the nest's container and is still gliding there, although
        // the count has already gone up. The number therefore does not wait for the animation.
        Assert.Equal(handed, sticks.Count(s => s.Transform.Parent == nest.Container && s.IsGliding));
        // No loose sticks are set up by the test, so the children found here are the replacements,
        // one for each stick handed over.
        Assert.Equal(handed, pond.LooseSticks.Transform.ChildCount);
        Assert.Equal(finished, nest.nestDataToSave.nestIsFinished);
        // All the finishing effects hang on the same condition: they occur once when this delivery
        // completes the nest and not at all when it falls short.
        Assert.Equal(finished ? 1 : 0, game.Log.Count(l => l == NestBuilding.FinishedLine));
        Assert.Equal(finished ? 1 : 0, game.Analytics.Named(TutorialAnalytics.NestBuildEvent).Count());
        Assert.Equal(finished ? 1 : 0, Milestone);
        Assert.Equal(finished, nest.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(finished, nest.GetComponent<NestEffectTrigger>()!.nestIsFinishedEffect.IsPlaying);

        // The handed sticks glide onto the nest and are gone.
        Assert.True(game.RunUntil(() => sticks.Take(handed).All(s => s.IsDestroyed), 300));
    }

    [Fact]
    public void A_carrier_staying_in_a_finished_nest_finishes_it_only_once()
    {
        using var game = new GameHarness();
        (TestLevel pond, NestBuilding nest) = Nest(game, 5, 4);
        // One stick completes the nest and two remain, so the duck still has something to offer on
        // every further step, which is what could trigger a second finish.
        pond.Carry(3);
        AudioSource sound = nest.GetComponent<AudioSource>()!;

        pond.PlaceDuck(NestAt);
        game.Step(2);
        Assert.True(nest.nestDataToSave.nestIsFinished);
        game.Step(60);

        Assert.Equal(2, pond.Sticks.numberOfSticks);
        Assert.Equal(1, Milestone);
        Assert.Single(game.Log, l => l == NestBuilding.FinishedLine);
        Assert.Single(game.Analytics.Named(TutorialAnalytics.NestBuildEvent));
        Assert.True(sound.IsPlaying);
        // The playback position tells a sound that ran on through the 60 steps from one started
        // over, which IsPlaying alone would not show.
        Assert.True(sound.Time > 0.9f, $"the sound was restarted: at {sound.Time} s");
    }

    [Fact]
    public void A_nest_emptied_and_built_again_finishes_again()
    {
        using var game = new GameHarness();
        (TestLevel pond, NestBuilding nest) = Nest(game, 2, 0, pile: true);
        pond.Carry(2);
        pond.PlaceDuck(NestAt);
        game.Step(2);
        Assert.True(nest.GETNestFinished());

        // Asking for more than the nest holds stops at zero, and the finished flag is cleared so
        // that the nest can be completed again.
        nest.RemoveSticks(10);
        Assert.Equal(0, nest.GETNumberOfSticks());
        Assert.False(nest.GETNestFinished());

        // The duck has not moved since the first delivery, so staying inside must be enough for
        // new sticks to be taken; it does not have to leave and enter again.
        pond.Carry(2);
        game.Step(2);

        Assert.True(nest.GETNestFinished());
        // Each completion counts, so the milestone, log line and event stand at two and not at one
        // per nest.
        Assert.Equal(2, Milestone);
        Assert.Equal(2, game.Log.Count(l => l == NestBuilding.FinishedLine));
        Assert.Equal(2, game.Analytics.Named(TutorialAnalytics.NestBuildEvent).Count());
    }

    [Fact]
    public void A_carrier_without_sticks_changes_nothing()
    {
        using var game = new GameHarness();
        (TestLevel pond, NestBuilding nest) = Nest(game, 5, 5);
        // The nest was loaded finished and the duck brings nothing, so any finishing effect seen
        // here would come from merely entering.
        pond.Sticks.numberOfSticks = 0;

        pond.PlaceDuck(NestAt);
        game.Step(10);

        Assert.Equal(5, nest.nestDataToSave.numberOfSticks);
        Assert.Equal(0, Milestone);
        Assert.Empty(game.Analytics.Named(TutorialAnalytics.NestBuildEvent));
        Assert.False(nest.GetComponent<AudioSource>()!.IsPlaying);
    }

    // needed, held at the start → parts 0, 1, 2 shown
    [Theory]
    [InlineData(5, 0, false, false, false)]
    [InlineData(5, 1, true, false, false)]
    [InlineData(5, 2, true, false, false)]
    [InlineData(5, 3, true, true, false)]
    [InlineData(10, 6, true, true, false)]
    [InlineData(10, 5, true, false, false)]
    [InlineData(5, 4, true, true, false)]
    [InlineData(5, 5, true, true, true)]
    public void Parts_appear_at_their_thresholds_from_the_record_the_level_starts_with(int needed, int held, bool first, bool second, bool third)
    {
        using var game = new GameHarness();
        (_, NestBuilding nest) = Nest(game, needed, held);

        // Read without a step after opening, so the parts must be right from the start. The first
        // needs one stick; the second appears at 3 of 5 and 6 of 10 but not at 5 of 10, so exactly
        // half is not enough; the third needs the full count.
        Assert.Equal((first, second, third), (Shown(nest, 0), Shown(nest, 1), Shown(nest, 2)));
    }

    // pile mode, needed, held, taken out → parts 0, 1, 2 shown, share of the rise the pile stands at: what a level
    // starting with the same record shows (the death empties a nest this way)
    [Theory]
    [InlineData(false, 5, 3, 10, false, false, false, 0f)]
    [InlineData(false, 5, 5, 5, false, false, false, 0f)]
    [InlineData(false, 5, 5, 2, true, true, false, 0f)]
    [InlineData(false, 10, 7, 2, true, false, false, 0f)]
    [InlineData(true, 5, 3, 10, true, false, false, 0f)]
    [InlineData(true, 4, 4, 1, true, false, false, 0.75f)]
    public void A_nest_losing_sticks_is_rebuilt_in_its_own_mode_and_shows_no_part_above_its_new_count(
        bool pile, int needed, int held, int takenOut, bool first, bool second, bool third, float share)
    {
        using var game = new GameHarness();
        (TestLevel pond, NestBuilding nest) = Nest(game, needed, held, pile);
        // Set after the level is opened and before sticks are removed, so the expected heights
        // show that the rebuild uses the nest's current value.
        nest.heightForDynBuilding = 0.5f;

        // No step follows: the count, the flag and the visible state must all be up to date when
        // the call returns.
        nest.RemoveSticks(takenOut);

        Assert.Equal(Math.Max(0, held - takenOut), nest.nestDataToSave.numberOfSticks);
        Assert.False(nest.nestDataToSave.nestIsFinished);
        // Sticks taken out of a nest are not given back to the pond, unlike those replaced after a
        // delivery.
        Assert.Equal(0, pond.LooseSticks.Transform.ChildCount);
        if (pile)
        {
            // The pile stays visible even with no sticks left; its height carries the information.
            // With 1 taken from 4 the share is 3/4, giving 0.375 of height.
            Assert.True(Shown(nest, 0));
            Assert.Equal(share * 0.5f, nest.Container.GetChild(0).LocalPosition.Y, 5);
        }
        else
        {
            // Taking 2 from 7 of 10 leaves exactly half, so the second part disappears again, by
            // the same threshold as at level start.
            Assert.Equal((first, second, third), (Shown(nest, 0), Shown(nest, 1), Shown(nest, 2)));
        }
    }

    // needed, held, carried → share of the rise the pile stands at
    [Theory]
    [InlineData(4, 1, 0, 0.25f)]
    [InlineData(4, 0, 1, 0.25f)]
    [InlineData(4, 0, 0, 0f)]
    [InlineData(8, 3, 5, 1f)]
    public void A_pile_rises_with_the_count(int needed, int held, int carried, float share)
    {
        using var game = new GameHarness();
        (TestLevel pond, NestBuilding nest) = Nest(game, needed, held, pile: true);
        // Rows that carry nothing check the height set from the record alone; the others add a
        // delivery. 3 held plus 5 carried makes 8 of 8, the full rise.
        pond.Carry(carried);
        pond.PlaceDuck(NestAt);
        game.Step(2);

        Transform pile = nest.Container.GetChild(0);
        Assert.True(pile.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, share * LevelProps.PileRise, 0f), pile.LocalPosition);
        Assert.Equal(LevelProps.PileRise, nest.heightForDynBuilding);
    }

    [Fact]
    public void A_pond_kept_full_by_its_spawner_or_with_no_spawners_gets_no_sticks_for_a_delivery()
    {
        // The first pass has a spawner that runs by itself, the second no spawning object at all.
        // Each gets its own harness, disposed at the end of the pass.
        foreach (bool automatic in new[] { true, false })
        {
            using var game = new GameHarness();
            (TestLevel pond, NestBuilding nest) = Nest(game, 5, 0, spawning: automatic, automaticSticks: automatic);
            if (automatic)
            {
                // With a limit of zero the running spawner adds nothing of its own, so any loose
                // stick found later would have come from the delivery.
                pond.StickSpawner.maxItemsInWorld = 0;
            }

            pond.Carry(2);
            pond.PlaceDuck(NestAt);
            game.Step(2);

            // The nest still takes both sticks; it is the replacement that is left out, not the
            // delivery.
            Assert.Equal(2, nest.nestDataToSave.numberOfSticks);
            Assert.Equal(0, pond.LooseSticks.Transform.ChildCount);
        }
    }
}
