/*
 * Checks which nest the guide arrow picks, where it points, when it hides, and that the rest of
 * the level follows the same pick. With several nests an ArrowPointing chooses the nearest one,
 * and the stick bar, nest button, menu and death handling must all refer to it; with a single nest
 * a NestLocation leads to that one instead. Most tests place the duck at a known distance, step
 * the game and compare references or directions. The last test loads the real levels and checks
 * that their wiring agrees with their number of nests.
 */
using System.Numerics;
using Controllers;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using UI;

namespace Reedwater.Game.Tests.Nests;

[Collection(SharedStoreCollection.Name)]
public class GuideArrowTests
{
    /// <summary>
    /// A and B mirror each other about the origin, so a duck at x = 0 is equally far from both and
    /// the sign of its x decides which is nearer.
    /// </summary>
    private static readonly Vector3 A = new(5f, 0f, 0f);
    private static readonly Vector3 B = new(-5f, 0f, 0f);

    private static MeshRenderer Arrow(NestPond level) => level.Guide.Arrow.GetComponent<MeshRenderer>()!;

    private static void AssertPointsAlong(Vector3 expected, Transform arrow)
    {
        Vector3 want = Vector3.Normalize(expected);
        // Compares directions and not distances, with a small tolerance for rounding. The expected
        // vector must not be zero, as it could not be normalized.
        Assert.True(Vector3.Distance(want, arrow.Forward) < 1e-3f, $"the arrow faces {arrow.Forward}, not {want}");
    }

    // nests in list order, duck → index of the nest picked
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 0)]
    [InlineData(-0.01f, 1)]
    public void The_nearest_nest_is_picked_and_of_two_as_near_the_earlier_in_the_list(float duckX, int picked)
    {
        using var game = new GameHarness();
        // At x = 0.01 the duck is 4.99 from A and 5.01 from B along x; the shared z offset of -3
        // does not affect the choice. At x = 0 the tie goes to index 0.
        NestPond level = NestPond.Open(game, [A, B], duckAt: new Vector3(duckX, 0f, -3f));
        game.Step();

        Assert.Same(level.Nests[picked], level.Guide.Pointing!.CurrentNest);
        Assert.Same(level.Nests[picked], level.StickBar.nest);
        Assert.Same(level.Nests[picked], level.Guide.Button.nest);
        // Menu parts refer to the egg store and the others to the building; Nests and Eggs run in
        // the same order, so one index serves both.
        Assert.Same(level.Eggs[picked], level.Menu.Buttons.nest);
        Assert.Same(level.Eggs[picked], level.Menu.Info.nest);
    }

    [Fact]
    public void Swimming_from_one_nest_to_the_other_repoints_the_arrow_the_counters_and_the_menu_on_the_frame_the_other_is_nearer()
    {
        using var game = new GameHarness();
        // The duck starts at x = 1, which is 4 from A and 6 from B. The differing stick counts
        // make it visible in the text which nest is being described.
        NestPond level = NestPond.Open(game, [A, B], [new NestData { numberOfSticks = 2 }, new NestData { numberOfSticks = 4, eggs = 1 }], duckAt: A + new Vector3(-4f, 0f, 0f));
        game.Step();
        Assert.Same(level.Nests[0], level.Guide.Pointing!.CurrentNest);
        Assert.Equal("2 / 5", level.Hud.StickText.Text);

        // At x = -0.5 the distances are 5.5 to A and 4.5 to B, so a single step has to switch
        // everything over.
        level.PlaceDuck(new Vector3(-0.5f, 0f, 0f));
        game.Step();

        Assert.Same(level.Nests[1], level.Guide.Pointing.CurrentNest);
        Assert.Equal("4 / 5", level.Hud.StickText.Text);
        Assert.Same(level.Nests[1], level.Guide.Button.nest);
        Assert.Same(level.Eggs[1], level.Menu.Buttons.nest);
        Assert.True(Arrow(level).Enabled);
        // With several nests the direction is measured from the duck to the chosen nest.
        AssertPointsAlong(B - level.Duck.Transform.Position, Arrow(level).Transform);

        // The egg text describes the nest the menu now refers to.
        level.Nests[1].nestDataToSave.nestIsFinished = true;
        level.Nests[1].nestDataToSave.numberOfSticks = NestPond.Needed;
        // A capacity set on this nest alone makes the expected line, 1 egg of 4, specific to it.
        level.Eggs[1].maxEggsInNest = 4;
        game.Step();
        level.OpenMenu();
        game.Step();
        Assert.Equal(NestInfoText.Line(1, 4), level.InfoText);
    }

    // distance to the nearest nest → arrow shown
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3f, true)]
    [InlineData(8f, true)]
    public void With_several_nests_the_arrow_hides_only_closer_than_three(float distance, bool shown)
    {
        using var game = new GameHarness();
        // The second nest is far off at x = -20, so A stays nearest at each distance tried. The
        // duck sits straight behind A on the z axis, which makes +Z the expected direction.
        NestPond level = NestPond.Open(game, [A, new(-20f, 0f, 0f)], duckAt: A + new Vector3(0f, 0f, -distance));
        game.Step();

        // The limit itself differs by mode: at exactly 3 the arrow is shown here, whereas with one
        // nest it is hidden at 3.
        Assert.Equal(shown, Arrow(level).Enabled);
        if (shown)
        {
            AssertPointsAlong(Vector3.UnitZ, Arrow(level).Transform);
        }
    }

    // distance to the one nest → arrow shown
    [Theory]
    [InlineData(3f, false)]
    [InlineData(3.01f, true)]
    public void With_one_nest_the_arrow_hides_at_three_and_points_at_the_nest_from_where_it_floats(float distance, bool shown)
    {
        using var game = new GameHarness();
        NestPond level = NestPond.Open(game, [A], duckAt: A + new Vector3(-distance, 0f, 0f));
        game.Step();

        Assert.Null(level.Guide.Pointing);
        Assert.Equal(shown, Arrow(level).Enabled);
        if (shown)
        {
            // Here the direction starts at the NestLocation's own position, not at the duck's, so
            // the two modes need different expected vectors.
            AssertPointsAlong(A - level.Guide.Location!.Transform.Position, Arrow(level).Transform);
        }
    }

    // second nest finished → the death screen shows; what the first and the second nest keep
    [Theory]
    [InlineData(false, true, 3, 0)]
    [InlineData(true, false, 3, NestPond.Needed)]
    public void With_several_nests_a_death_acts_on_the_nest_the_arrow_points_at(bool secondFinished, bool deathScreen, int firstKeeps, int secondKeeps)
    {
        using var game = new GameHarness();
        var first = new NestData { numberOfSticks = 3 };
        NestData second = secondFinished ? NestPond.Finished() : new NestData { numberOfSticks = 4 };
        // Filled in by the setup callback below while the level is being opened, so it holds the
        // collider by the time the death starts.
        Collider killer = null!;
        // The duck is 4 from B and more than 10 from A, so the second nest is the one the death
        // must act on.
        NestPond level = NestPond.Open(game, [A, B], [first, second], duckAt: B + new Vector3(0f, 0f, -4f), extra: (e, _) =>
        {
            var beaver = new SceneObject(e, "Beaver") { Tag = DeathBehaviour.KillerTagBeaver };
            // Well away from the duck: the beaver serves as the killer handed to DuckDied, and the
            // death is started by the test and not by contact.
            beaver.Transform.Position = new Vector3(0f, 0f, 9f);
            killer = beaver.AddComponent(new SphereCollider { Radius = 0.4f });
        });
        game.Step();
        // Checked before the death, so that a wrong result further down cannot come from a wrong
        // pick.
        Assert.Same(level.Nests[1], level.DeathBehaviour.Nest);

        level.DeathBehaviour.StartRoutine(level.DeathBehaviour.DuckDied(20f, killer));
        game.Step();
        Assert.Equal(deathScreen, level.Screens.YouDied.ActiveSelf);
        Assert.Equal(!deathScreen, level.Screens.RespawnToNest.ActiveSelf);
        if (deathScreen)
        {
            game.RunUntil(() => !level.Paused, 400);
        }
        else
        {
            // The way back to the nest waits for the player.
            game.Step(400);
            Assert.True(level.Paused);
        }

        // An unfinished second nest drops from 4 sticks to 0, while a finished one keeps its full
        // count. The first nest keeps its 3 either way, as the arrow does not point at it.
        Assert.Equal((firstKeeps, secondKeeps), (first.numberOfSticks, second.numberOfSticks));
    }

    // level → the arrow leads to one fixed nest, or picks among several
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_level_has_its_arrow_its_nest_menu_and_the_upgrades_replayed_before_the_menu_is_opened(int level)
    {
        using var game = new GameHarness();
        game.Step();
        // Must be stored before the scene is loaded, since the level is expected to apply saved
        // upgrades while starting up.
        GlobalControl.Instance.savedGame.savedUpgradesProgression.speedStep = 1;
        game.Engine.Scenes.LoadScene(level);
        game.Step(3);

        // Level numbers start at 1 and the array at 0.
        int nests = LevelDefinition.Levels[level - 1].Pond.Nests.Length;
        ArrowPointing? pointing = game.Engine.FindObjectOfType<ArrowPointing>();
        Assert.Equal(nests > 1, pointing is not null);
        Assert.Equal(nests == 1, game.Engine.FindObjectOfType<NestLocation>() is not null);
        DeathBehaviour death = game.Find(EggsAndDeath.DeathBehaviourName).GetComponent<DeathBehaviour>()!;
        // On a level with one nest both sides are null, so this also checks that the death
        // behaviour was given no guide there.
        Assert.Same(pointing, death.nestGuide);
        Assert.True(game.Find(NestGuide.ArrowName).Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Enabled);

        // The panel cannot be found yet, which shows that the speed checked next was raised
        // without the menu having been opened.
        Assert.Null(game.Engine.Find(NestMenu.PanelName));
        Assert.Equal(2.4f, game.Find(ObjectNames.Duck).GetComponent<CharacterControl>()!.Speed, 4);
        // Children without a NestButtonTrigger are left out, so other objects under the same
        // parent do not upset the count.
        Assert.Equal(nests, game.Find(ObjectNames.DuckNests).Transform.Children.Count(n => n.SceneObject.GetComponent<NestButtonTrigger>() is not null));
    }

}
