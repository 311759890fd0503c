/*
 * Checks a stick's whole course: picked up by the duck, gliding to a point, dropped back onto the
 * water, or handed over to a nest. The tests work on a small test pond, where AddStick lays a
 * loose stick and Carry gives the duck sticks directly, and then step frames or call the inventory
 * themselves. Three things have to stay in step throughout: the stick's parent, its two colliders,
 * and the number held by the inventory. A glide needs running game time, so tests that wait for
 * its end step frames first.
 */
using System.Numerics;
using Props;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Game.Animation;
using Reedwater.Game.Contract;
using Reedwater.Game.Tests.Duck;

using Reedwater.Game.Tests.Levels;

namespace Reedwater.Game.Tests.Props;

[Collection(SharedStoreCollection.Name)]
public class StickPickUpTests
{
    [Fact]
    public void The_duck_touching_a_stick_takes_it_onto_its_back_and_counts_it()
    {
        using var game = new GameHarness();
        TestLevel pond = TestLevel.Open(game);
        StickTriggerEnter stick = pond.AddStick(new Vector3(3f, 0f, 1f));
        game.Step(2);
        Assert.Equal(0, pond.Sticks.numberOfSticks);

        // A stick lying still takes no frame ticks, yet the touch still reaches it.
        Assert.False(stick.Enabled);
        // Half a unit short of the stick, so the pick-up comes from colliders touching, not from
        // equal positions.
        pond.PlaceDuck(new Vector3(3f, 0f, 0.5f));
        game.Step(2);

        Assert.Equal(1, pond.Sticks.numberOfSticks);
        Assert.Same(pond.Carried, stick.Transform.Parent);
        // Both colliders go off once the stick is taken, so a carried stick cannot be touched and
        // taken a second time.
        Assert.False(stick.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(stick.GetComponent<SphereCollider>()!.Enabled);

        Assert.True(pond.Duck.GetComponent<DuckAnimation>()!.Picking);

        // Its clip hops it up from the bill and lands it at the carried-sticks point, facing the duck's way.
        Assert.True(stick.GetComponent<ClipPlayer>()!.IsPlaying);
        // Thirty frames are enough for the clip to finish. It must end exactly on the carrying
        // point, with zero offset and no rotation of its own.
        game.Step(30);
        Assert.False(stick.GetComponent<ClipPlayer>()!.IsPlaying);
        Assert.Equal(Vector3.Zero, stick.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, stick.Transform.LocalRotation);
        Assert.DoesNotContain(StickTriggerEnter.FullLine, game.Log);
        Assert.Equal(1, pond.QuitStatistics()["totalSticksCollected"]);
    }

    [Fact]
    public void A_duck_at_its_limit_leaves_the_stick_in_the_pond_and_says_so()
    {
        using var game = new GameHarness();
        TestLevel pond = TestLevel.Open(game);
        // One carried stick already fills the duck here; tests that need more room raise
        // maxCapacityOfSticks.
        pond.Carry(1);
        StickTriggerEnter stick = pond.AddStick(new Vector3(3f, 0f, 1f));

        pond.PlaceDuck(new Vector3(3f, 0f, 0.5f));
        game.Step(2);

        Assert.Equal(1, pond.Sticks.numberOfSticks);
        // The refusal is logged once, although two frames were stepped at the stick.
        Assert.Single(game.Log, l => l == StickTriggerEnter.FullLine);
        Assert.Same(pond.LooseSticks.Transform, stick.Transform.Parent);
        Assert.True(stick.GetComponent<BoxCollider>()!.Enabled);

        // Nor does the stick stop it: the duck swims on through.
        pond.PlaceDuck(new Vector3(3f, 0f, -1.5f));
        // The duck now starts on the near side at z -1.5 and has to pass the stick at z 1 to get
        // beyond z 3.
        game.Step(2);
        game.Hold(Reedwater.Engine.Input.Key.W);
        Assert.True(game.RunUntil(() => pond.Duck.Transform.Position.Z > 3f, 240), $"stopped at {pond.Duck.Transform.Position}");
        Assert.Equal(new Vector3(3f, 0f, 1f), stick.Transform.Position);
        // Neither the refused stick nor the one given by Carry counts as collected.
        Assert.Equal(0, pond.QuitStatistics()["totalSticksCollected"]);
    }

    // who touches the stick: a duck that does not collect, a body tagged "Player" with no stick store, an untagged one
    [Theory]
    [InlineData("not collecting")]
    [InlineData("player without store")]
    [InlineData("untagged with store")]
    public void Only_a_collecting_carrier_tagged_player_takes_a_stick(string toucher)
    {
        using var game = new GameHarness();
        SceneObject other = null!;
        TestLevel pond = TestLevel.Open(game, extra: (e, p) =>
        {
            // Each case takes away one condition and leaves the others: the duck has its
            // collecting switched off, the tagged body has no store, and the body with a store has
            // no player tag.
            other = new SceneObject(e, "Toucher") { Tag = toucher == "player without store" ? ObjectNames.PlayerTag : "Untagged" };
            other.Transform.Position = new Vector3(-8f, 0f, -8f);
            other.AddComponent(new RigidBody { IsKinematic = true });
            other.AddComponent(new SphereCollider { Radius = 0.4f });
            if (toucher == "untagged with store")
            {
                // The store gets a place to put sticks, so that the missing tag and not an
                // incomplete store is what prevents the pick-up.
                other.AddComponent(new global::Inventory.StickInventory { carriedSticks = other.AddChild("Held").Transform });
            }
        });
        pond.Sticks.collectingEnabled = toucher != "not collecting";
        StickTriggerEnter stick = pond.AddStick(new Vector3(3f, 0f, 1f));

        (toucher == "not collecting" ? pond.Duck : other).Transform.Position = new Vector3(3f, 0f, 0.5f);
        game.Step(3);

        Assert.Same(pond.LooseSticks.Transform, stick.Transform.Parent);
        Assert.True(stick.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(0, pond.Sticks.numberOfSticks);
        Assert.DoesNotContain(StickTriggerEnter.FullLine, game.Log);
    }
}

[Collection(SharedStoreCollection.Name)]
public class StickGlideTests
{
    [Fact]
    public void A_glide_ends_only_once_the_stick_is_nearer_than_a_tenth_and_halts_while_paused()
    {
        using var game = new GameHarness();
        TestLevel pond = TestLevel.Open(game);
        StickTriggerEnter stick = pond.AddStick(new Vector3(2f, 0f, 0f));
        // The colliders are set the opposite way round from how a finished glide leaves them, so
        // the checks at the end show that the glide itself switches them.
        stick.GetComponent<SphereCollider>()!.Enabled = true;
        stick.GetComponent<BoxCollider>()!.Enabled = false;

        // Paused exactly a tenth away: no move, and a tenth is not near enough.
        stick.MoveStickToPos(new Vector3(2f, 0f, 0.1f), deleteStick: false);
        game.Engine.Time.TimeScale = 0f;
        game.Step(5);
        Assert.True(stick.IsGliding);
        Assert.Equal(new Vector3(2f, 0f, 0f), stick.Transform.Position);
        // The distance is exactly the limit, and the glide is still on: it ends below 0.1, not at
        // it.
        Assert.Equal(0.1f, Vector3.Distance(stick.Transform.Position, stick.GlideTarget));
        Assert.False(stick.GetComponent<BoxCollider>()!.Enabled);

        game.Engine.Time.TimeScale = 1f;
        // One running frame brings the stick nearer than a tenth, which ends the glide and
        // switches the colliders. The stick stays because deleteStick was false.
        game.Step();
        Assert.False(stick.IsGliding);
        Assert.True(stick.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(stick.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(stick.IsDestroyed);
    }

    [Fact]
    public void A_glide_moves_straight_at_its_speed_and_a_new_one_replaces_it()
    {
        using var game = new GameHarness();
        TestLevel pond = TestLevel.Open(game);
        StickTriggerEnter stick = pond.AddStick(new Vector3(2f, 0f, 0f));

        stick.MoveStickToPos(new Vector3(2f, 0f, 5f), deleteStick: true);
        game.Step(30);
        // Thirty frames cover 0.6 units, so 0.02 a frame, and x and y stay as they were.
        CharacterControlTests.AssertClose(new Vector3(2f, 0f, 0.6f), stick.Transform.Position, 1e-3f);

        // The second glide starts while the first is far from its end. It must replace both the
        // target and the delete flag: a leftover true would destroy the stick on arrival.
        stick.MoveStickToPos(new Vector3(2f, 0f, 0f), deleteStick: false);
        game.Step(60);
        Assert.False(stick.IsGliding);
        Assert.False(stick.IsDestroyed);
        // The stick stops short of its target, as a glide ends once it is within a tenth.
        Assert.True(stick.Transform.Position.Z < 0.1f);
    }

    [Fact]
    public void Deleting_a_stick_gives_its_first_child_back_to_the_spawn_spots_where_it_stands()
    {
        using var game = new GameHarness();
        TestLevel pond = TestLevel.Open(game);
        StickTriggerEnter stick = pond.AddStick(new Vector3(1f, 0f, 1f));
        // The child's offset of 0.5 from a stick at z 1 puts it at z 1.5 in the world. It must
        // keep that place when it moves to the spots' container, or the spawn spot would shift.
        SceneObject spot = stick.SceneObject.AddChild("Spot", new Vector3(0f, 0f, 0.5f));
        int spots = pond.StickSpots.Transform.ChildCount;

        stick.DeleteStick();
        game.Step();

        Assert.Same(pond.StickSpots.Transform, spot.Transform.Parent);
        CharacterControlTests.AssertClose(new Vector3(1f, 0f, 1.5f), spot.Transform.Position);
        Assert.Equal(spots + 1, pond.StickSpots.Transform.ChildCount);
        Assert.Null(game.Engine.Find("Stick"));
    }
}

[Collection(SharedStoreCollection.Name)]
public class StickDropTests
{
    [Fact]
    public void A_dropped_stick_glides_to_a_point_on_the_drop_circle_on_the_water_and_can_be_taken_again()
    {
        using var game = new GameHarness();
        TestLevel pond = TestLevel.Open(game);
        pond.PlaceDuck(new Vector3(1f, 0f, -2f));
        game.Step();
        StickTriggerEnter stick = pond.Carry(1)[0];
        pond.Sticks.dropRadius = 2.5f;
        // Taken before the drop, since the drop circle is measured from where the duck is at that
        // moment.
        Vector3 from = pond.Duck.Transform.Position;

        pond.Sticks.DropStick();

        Assert.Equal(0, pond.Sticks.numberOfSticks);
        Assert.Same(pond.LooseSticks.Transform, stick.Transform.Parent);
        Assert.True(stick.IsGliding);
        Vector3 target = stick.GlideTarget;
        Assert.Equal(0f, target.Y);
        // Measured on the x and z axes alone, to four decimals, as the height is checked
        // separately.
        Assert.Equal(2.5f, Vector2.Distance(new(target.X, target.Z), new(from.X, from.Z)), 4);

        // Carried sticks hang over the duck: the glide down takes a while, with both colliders still off.
        game.Step(20);
        Assert.False(stick.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(game.RunUntil(() => !stick.IsGliding, 300));
        Assert.True(Vector3.Distance(target, stick.Transform.Position) < 0.1f);
        Assert.True(stick.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(stick.GetComponent<SphereCollider>()!.Enabled);
        // A stick that has come to rest is disabled again and takes no frame ticks, but its box
        // collider is on, so the duck can pick it up as before.
        Assert.False(stick.Enabled);

        pond.PlaceDuck(stick.Transform.Position);
        game.Step(2);
        Assert.Equal(1, pond.Sticks.numberOfSticks);
        Assert.Same(pond.Carried, stick.Transform.Parent);
    }

    // where the duck drops its sticks on a square pond with a wall across it (x 4 to 6): mid-water, by the
    // east shore, beside the wall
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(14.3f, 2f, false)]
    [InlineData(3.6f, -3f, false)]
    public void A_dropped_stick_lands_on_the_water_nearest_its_spot_on_the_drop_circle(float x, float z, bool allOnTheCircle)
    {
        using var game = new GameHarness();
        NavMesh mesh = null!;
        // The same mesh is given to the engine and kept for the test, so targets are checked
        // against the very water the drop used.
        TestLevel pond = TestLevel.Open(game, extra: (e, _) => e.Navigation.Mesh = mesh = Creatures.CreatureRig.Square(wall: true));
        pond.PlaceDuck(new Vector3(x, 0f, z));
        game.Step();
        List<StickTriggerEnter> sticks = pond.Carry(24);
        Vector3 from = pond.Duck.Transform.Position;

        pond.Sticks.DropSticks(24);

        int onTheCircle = 0;
        foreach (StickTriggerEnter stick in sticks)
        {
            Vector3 target = stick.GlideTarget;
            Assert.Equal(0f, target.Y);
            // The search radius of 1e-3 accepts a target only if it lies practically on the mesh
            // itself.
            Assert.True(mesh.SamplePosition(target, out _, 1e-3f, NavAreas.AllAreas), $"{target} is off the water");
            // Counts targets whose distance from the duck equals the drop radius to within 1e-3;
            // one moved to nearer water falls outside that.
            onTheCircle += MathF.Abs(Vector2.Distance(new(target.X, target.Z), new(from.X, from.Z)) - pond.Sticks.dropRadius) < 1e-3f ? 1 : 0;
        }

        if (allOnTheCircle)
        {
            Assert.Equal(24, onTheCircle);
        }
        else
        {
            // Near a shore or wall, part of the circle lies off the water. Some of the 24 sticks
            // must still land on the circle and at least one must have been moved off it.
            Assert.InRange(onTheCircle, 1, 23);
        }
    }

    [Fact]
    public void Dropping_with_no_stick_objects_changes_nothing_even_with_a_count()
    {
        using var game = new GameHarness();
        TestLevel pond = TestLevel.Open(game);
        pond.Sticks.maxCapacityOfSticks = 3;
        // The count is set by hand with no stick objects behind it. Dropping goes by the objects,
        // so it finds none and leaves the count at two.
        pond.Sticks.numberOfSticks = 2;

        pond.Sticks.DropStick();
        pond.Sticks.DropSticks(2);

        Assert.Equal(2, pond.Sticks.numberOfSticks);
    }

    // carried, asked to drop → left carried (objects and count)
    [Theory]
    [InlineData(2, 5, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(2, 0, 2)]
    public void Dropping_several_stops_when_the_stick_objects_run_out(int carried, int dropping, int left)
    {
        using var game = new GameHarness();
        TestLevel pond = TestLevel.Open(game);
        List<StickTriggerEnter> sticks = pond.Carry(carried);

        pond.Sticks.DropSticks(dropping);

        Assert.Equal(left, pond.Sticks.numberOfSticks);
        Assert.Equal(left, pond.Carried.ChildCount);
        // The sticks no longer carried must be back among the loose ones and gliding: with three
        // carried and two dropped, one stays and two are found here.
        Assert.Equal(carried - left, sticks.Count(s => s.Transform.Parent == pond.LooseSticks.Transform && s.IsGliding));
    }
}

[Collection(SharedStoreCollection.Name)]
public class StickHandOverTests
{
    [Fact]
    public void Handing_one_of_three_sticks_to_a_nest_point_leaves_two_and_the_one_glides_in_and_is_gone()
    {
        using var game = new GameHarness();
        SceneObject point = null!;
        TestLevel pond = TestLevel.Open(game, extra: (e, _) =>
        {
            point = new SceneObject(e, "NestPoint");
            point.Transform.Position = new Vector3(2f, 0.5f, 0f);
        });
        List<StickTriggerEnter> sticks = pond.Carry(3);

        pond.Sticks.MoveSticksToNest(1, point.Transform);

        // Count and parents change within the call itself, before any frame is stepped; the glide
        // follows later.
        Assert.Equal(2, pond.Sticks.numberOfSticks);
        Assert.Equal(2, pond.Carried.ChildCount);
        StickTriggerEnter handed = sticks[0];
        Assert.Same(point.Transform, handed.Transform.Parent);
        // The glide aims 0.4 above the nest point: 0.5 + 0.4 = 0.9.
        Assert.Equal(new Vector3(2f, 0.9f, 0f), handed.GlideTarget);

        Assert.True(game.RunUntil(() => handed.IsDestroyed, 300));
        game.Step();
        Assert.Equal(0, point.Transform.ChildCount);
    }

    [Fact]
    public void The_count_falls_only_by_the_stick_objects_really_handed_over()
    {
        using var game = new GameHarness();
        SceneObject point = null!;
        TestLevel pond = TestLevel.Open(game, extra: (e, _) => point = new SceneObject(e, "NestPoint"));
        pond.Carry(1);
        // Set after Carry, so that the count claims three while one stick object exists.
        pond.Sticks.numberOfSticks = 3;
        pond.Sticks.maxCapacityOfSticks = 3;

        pond.Sticks.MoveSticksToNest(3, point.Transform);

        // Three were asked for but one could be handed over, so the count goes from three to two,
        // not to zero.
        Assert.Equal(2, pond.Sticks.numberOfSticks);
        Assert.Equal(1, point.Transform.ChildCount);
    }
}
