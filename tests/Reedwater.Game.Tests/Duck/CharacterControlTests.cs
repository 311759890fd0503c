/*
 * Checks how the duck swims: held keys and the on-screen stick become a push per physics step, the
 * duck turns toward that push over the following frames, and the swimming flag follows the input.
 * CharacterControlTests reads the control's Movement, the rotation and the animation flag on open
 * water, while DuckInThePondTests runs longer stretches to see drag, shore and rocks at work.
 * Input read in one frame first shows as a push in the next one, which is why tests step twice
 * before they read Movement.
 */
using System.Numerics;
using Controllers;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Tests.Duck;

[Collection(SharedStoreCollection.Name)]
public class CharacterControlTests
{
    /// <summary>
    /// Hands over a harness that the caller has to dispose, which the tests do by wrapping their
    /// body in a using block. The duck is assigned inside the callback, so Open must have run it by
    /// the time it returns, and one frame is played before the test takes over.
    /// </summary>
    private static (GameHarness Game, SceneObject Duck) DuckOnOpenWater()
    {
        var game = new GameHarness();
        SceneObject duck = null!;
        game.Open(1, e => duck = PlayerDuck.Build(e, Vector3.Zero, Quaternion.Identity));
        game.Step();
        return (game, duck);
    }

    [Fact]
    public void Without_input_the_duck_is_not_pushed_turned_or_swimming()
    {
        (GameHarness game, SceneObject duck) = DuckOnOpenWater();
        using (game)
        {
            game.Step(30);

            Assert.Equal(Vector3.Zero, duck.GetComponent<CharacterControl>()!.Movement);
            Assert.Equal(Vector3.Zero, duck.GetComponent<RigidBody>()!.Velocity);
            // The dot of two unit quaternions is the cosine of half the angle between them, so a
            // value above 0.99999 allows a turn of about half a degree.
            Assert.True(Quaternion.Dot(Quaternion.Identity, duck.Transform.Rotation) > 0.99999f);
            Assert.False(duck.GetComponent<AnimationController>()!.GetBool("IsSwimming"));
        }
    }

    // keys held, on-screen joystick (x, z) → push per physics step
    public static TheoryData<Key[], float, float, Vector3> Pushes => new()
    {
        { [Key.D], 0f, 0f, new Vector3(0.04f, 0f, 0f) },
        { [Key.Left], 0f, 0f, new Vector3(-0.04f, 0f, 0f) },
        { [Key.W, Key.D], 0f, 0f, new Vector3(0.04f, 0f, 0.04f) },
        { [Key.S], 0f, 0f, new Vector3(0f, 0f, -0.04f) },
        { [Key.D], 0.5f, 0f, new Vector3(0.06f, 0f, 0f) },
        { [], 0f, -0.25f, new Vector3(0f, 0f, -0.01f) },
    };

    /// <summary>
    /// The push is axis × speed 2 × step 0.02, so a full axis gives 0.04. Keys and stick add up: 1
    /// + 0.5 gives 0.06, and a stick at -0.25 alone gives -0.01. A diagonal keeps 0.04 on both axes
    /// and is therefore longer than a straight push, because the axes are not normalised.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pushes))]
    public void Each_physics_step_pushes_by_the_unnormalised_axes_times_speed_and_step(Key[] keys, float stickX, float stickZ, Vector3 push)
    {
        (GameHarness game, SceneObject duck) = DuckOnOpenWater();
        using (game)
        {
            game.FrameTime = 0.02f;
            game.Engine.Input.SetVirtualAxis("Horizontal", stickX);
            game.Engine.Input.SetVirtualAxis("Vertical", stickZ);
            game.Hold(keys);
            // The first frame reads the axes and the second one pushes with them; after a single
            // frame Movement would still be zero.
            game.Step(2);

            var control = duck.GetComponent<CharacterControl>()!;
            AssertClose(push, control.Movement);
            Assert.True(duck.GetComponent<AnimationController>()!.GetBool("IsSwimming"));
        }
    }

    // turn rate factor, frame time → degrees turned in the first frame after the first push (of 90 to go)
    [Theory]
    [InlineData(3.8f, 1f / 60f, 90f * 3.8f / 60f)]
    [InlineData(3.8f, 0.1f, 90f * 0.38f)]
    [InlineData(12f, 0.1f, 90f)]
    public void The_duck_turns_a_fixed_share_of_the_way_per_frame_starting_after_the_first_push(float rate, float frameTime, float degrees)
    {
        (GameHarness game, SceneObject duck) = DuckOnOpenWater();
        using (game)
        {
            // The share of the remaining angle turned in a frame is rate × frame time. 3.8 over
            // 0.1 s turns 0.38 of 90, or 34.2 degrees; 12 over 0.1 s gives 1.2, which is capped at
            // the whole way, so the duck does not overshoot.
            duck.GetComponent<CharacterControl>()!.rotation = rate;
            game.FrameTime = frameTime;
            game.Hold(Key.D);

            // The first frame of input reads the axes after this frame's physics steps: nothing pushed yet.
            game.Step();
            Assert.Equal(Vector3.Zero, duck.GetComponent<CharacterControl>()!.Movement);
            Assert.Equal(0f, MathX.Angle(Vector3.UnitZ, duck.Transform.Forward), 3);

            game.Step();
            Assert.Equal(degrees, MathX.Angle(Vector3.UnitZ, duck.Transform.Forward), 1);
            // The angle has no sign, so this tells a turn to the right from one of the same size
            // to the left.
            Assert.True(Vector3.Dot(duck.Transform.Forward, Vector3.UnitX) > 0f);
        }
    }

    [Fact]
    public void Letting_go_keeps_the_heading_and_stops_the_swimming()
    {
        (GameHarness game, SceneObject duck) = DuckOnOpenWater();
        using (game)
        {
            game.Hold(Key.D);
            game.Step(20);
            // Taken at the moment of release. A duck that went on turning toward its last push
            // would drift away from this heading in the ten frames that follow.
            Quaternion heading = duck.Transform.Rotation;
            game.Release();
            game.Step(10);

            Assert.True(Quaternion.Dot(heading, duck.Transform.Rotation) > 0.99999f);
            Assert.False(duck.GetComponent<AnimationController>()!.GetBool("IsSwimming"));
        }
    }

    /// <summary>
    /// Half a turn has no single shortest axis: rolling over or pitching through the vertical would
    /// end up facing the same way. Level flight is therefore checked after every frame and not just
    /// at the end.
    /// </summary>
    [Fact]
    public void A_straight_about_turn_stays_level_and_ends_facing_the_other_way()
    {
        (GameHarness game, SceneObject duck) = DuckOnOpenWater();
        using (game)
        {
            game.Hold(Key.S);
            for (int i = 0; i < 120; i++)
            {
                game.Step();
                Assert.Equal(0f, duck.Transform.Forward.Y, 4);
                Assert.Equal(1f, duck.Transform.Up.Y, 4);
            }

            Assert.True(MathX.Angle(-Vector3.UnitZ, duck.Transform.Forward) < 2f);
        }
    }

    /// <summary>
    /// The base speed is 2, so 1.5 gives 3 and 1.2 then gives 2.4; stacked modifiers would give
    /// 3.6. A modifier of 1 brings the base speed back, seen as the push of 0.04.
    /// </summary>
    [Fact]
    public void Speed_modifiers_replace_each_other_and_each_writes_the_new_speed()
    {
        (GameHarness game, SceneObject duck) = DuckOnOpenWater();
        using (game)
        {
            var control = duck.GetComponent<CharacterControl>()!;
            control.AddSpeedModifier(1.5f);
            control.AddSpeedModifier(1.2f);

            Assert.Equal(["New speed: 3", "New speed: 2.4"], game.Log.Where(l => l.StartsWith("New speed")));
            game.FrameTime = 0.02f;
            game.Hold(Key.D);
            game.Step(2);
            AssertClose(new Vector3(2.4f * 0.02f, 0f, 0f), control.Movement);

            control.AddSpeedModifier(1f);
            // One frame is enough here, because the key is already held and its axis was read in
            // an earlier frame.
            game.Step();
            AssertClose(new Vector3(0.04f, 0f, 0f), control.Movement);
        }
    }

    [Fact]
    public void Pausing_stops_push_and_turn_but_the_swimming_still_follows_the_input()
    {
        (GameHarness game, SceneObject duck) = DuckOnOpenWater();
        using (game)
        {
            game.Hold(Key.D);
            game.Step(10);
            // With a time scale of zero the frames go on but game time does not, so position and
            // heading stand still while the input is still read and can clear the swimming flag.
            game.Engine.Time.TimeScale = 0f;
            Vector3 position = duck.Transform.Position;
            Quaternion heading = duck.Transform.Rotation;

            game.Step(10);
            Assert.Equal(position, duck.Transform.Position);
            Assert.True(Quaternion.Dot(heading, duck.Transform.Rotation) > 0.99999f);

            game.Release();
            game.Step();
            Assert.False(duck.GetComponent<AnimationController>()!.GetBool("IsSwimming"));
        }
    }

    [Fact]
    public void Holding_right_swims_the_duck_right_at_water_level()
    {
        (GameHarness game, SceneObject duck) = DuckOnOpenWater();
        using (game)
        {
            game.Hold(Key.D);
            game.Step(60);

            Vector3 p = duck.Transform.Position;
            Assert.True(p.X > 0.5f, $"x = {p.X}");
            Assert.Equal(0f, p.Z, 3);
            Assert.Equal(0f, p.Y, 3);
            Assert.True(MathX.Angle(Vector3.UnitX, duck.Transform.Forward) < 10f);
        }
    }

    /// <summary>
    /// Compares by the length of the difference, since products such as 2.4 × 0.02 are not exact in
    /// floating point. A difference equal to the tolerance still passes.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>These need the real physics: drag, solid rocks and the inward-facing shore.</summary>
[Collection(SharedStoreCollection.Name)]
public class DuckInThePondTests
{
    // keys held for 25 s of play, in level 1
    public static TheoryData<Key[]> Directions => new()
    {
        { [Key.D] },
        { [Key.A] },
        { [Key.W] },
        { [Key.S] },
        { [Key.W, Key.D] },
        { [Key.S, Key.A] },
    };

    /// <summary>
    /// Holds the keys for 1500 frames, 25 seconds at 60 a second, and checks the duck's place after
    /// each one, so that a brief slip through the shore or into a rock is caught even if the duck
    /// comes back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Directions))]
    public void Full_input_for_a_long_time_presses_the_duck_against_the_shore_but_never_through_it_or_a_rock(Key[] keys)
    {
        using var game = new GameHarness();
        game.PlayLevel(1);
        PondLayout layout = LevelDefinition.Levels[0].Pond;
        // Rebuilds the shore from the level's own layout values, seed included. Levels[0] is the
        // layout of level 1, so the index and the number given to PlayLevel have to change
        // together.
        Vector2[] outline = PondOutline.Blob(layout.RadiusX, layout.RadiusZ, layout.Wobble, layout.Seed);
        SceneObject duck = game.Find(ObjectNames.Duck);

        game.Hold(keys);
        float nearestToShore = float.MaxValue;
        for (int frame = 0; frame < 25 * 60; frame++)
        {
            game.Step();
            var p = new Vector2(duck.Transform.Position.X, duck.Transform.Position.Z);
            Assert.True(PondOutline.Contains(outline, p), $"frame {frame}: the duck left the pond at {p}");
            foreach (RockSpot rock in layout.Rocks)
            {
                // The room between the duck's body and the rock, with the rock counted at 0.9 of
                // its radius. A negative gap is an overlap, and up to 0.1 of it is tolerated.
                float gap = Vector2.Distance(p, new Vector2(rock.X, rock.Z)) - rock.Radius * 0.9f - PlayerDuck.BodyRadius;
                Assert.True(gap > -0.1f, $"frame {frame}: the duck is {-gap} inside the rock at ({rock.X}, {rock.Z})");
            }

            nearestToShore = MathF.Min(nearestToShore, PondOutline.DistanceToEdge(outline, p));
        }

        // Without this the test would also pass for a duck that hardly moved and so never tried
        // the shore.
        Assert.True(nearestToShore < 1f, $"the duck never came near the shore ({nearestToShore})");
        Assert.Equal(0f, duck.Transform.Position.Y, 3);
    }

    [Fact]
    public void Drag_settles_the_speed_and_stops_the_duck_after_letting_go()
    {
        using var game = new GameHarness();
        SceneObject duck = null!;
        game.Open(1, e => duck = PlayerDuck.Build(e, Vector3.Zero, Quaternion.Identity));
        game.Step();
        var body = duck.GetComponent<RigidBody>()!;

        game.Hold(Key.D);
        game.Step(600);
        float topSpeed = body.Velocity.Length();
        // A push of 0.04 per 0.02 s step adds 2 a second, and drag takes away Drag × speed a
        // second, so the two balance at 2 / Drag. The band allows 20 percent either way.
        Assert.InRange(topSpeed, 0.8f * 2f / PlayerDuck.Drag, 1.2f * 2f / PlayerDuck.Drag);

        game.Release();
        game.Step(600);
        Assert.True(body.Velocity.Length() < 0.05f * topSpeed, $"still moving at {body.Velocity.Length()}");
    }
}
