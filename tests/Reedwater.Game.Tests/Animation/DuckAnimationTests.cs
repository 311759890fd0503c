/*
 * Checks the player duck's poses, wake and quack effect in a running game. The helper builds the
 * duck and lets a test add to it before the first step; tests then set triggers or hold a key, and
 * step. Poses are read as angles, positions and scales of named model parts. Each move is looked
 * at once in the middle and again after it should have settled.
 */
using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Particles;
using Reedwater.Game.Animation;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Tests.Animation;

[Collection(SharedStoreCollection.Name)]
public class DuckAnimationTests
{
    /// <summary>
    /// The extra dressing runs while the scene opens, before the first step, so what it adds is
    /// there from the start. The caller must dispose of the returned game.
    /// </summary>
    private static (GameHarness Game, SceneObject Duck) Duck(Action<SceneObject>? dress = null)
    {
        var game = new GameHarness();
        SceneObject duck = null!;
        game.Open(1, e =>
        {
            duck = PlayerDuck.Build(e, Vector3.Zero, Quaternion.Identity);
            dress?.Invoke(duck);
        });
        game.Step();
        return (game, duck);
    }

    /// <summary>
    /// The model hangs directly under the duck and the other parts inside the model, so "Model"
    /// itself needs a lookup of its own.
    /// </summary>
    private static Transform Part(SceneObject duck, string name) =>
        name == "Model" ? duck.Transform.Find("Model")! : duck.Transform.Find("Model")!.Find(name)!;

    // How far the part's front is tipped down (positive) or up (negative), in degrees.
    private static float Pitch(Transform part)
    {
        Vector3 front = Vector3.Transform(Vector3.UnitZ, part.LocalRotation);
        // A front of length 1 has a height equal to the sine of its angle, so a front.Y of -0.5
        // gives 30 degrees down. The clamp keeps rounding just past 1 from turning the result into
        // NaN.
        return MathF.Asin(Math.Clamp(-front.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// The angle between the wing's own up and straight up, 0 at rest. It carries no side, so both
    /// wings can be held to the same limit.
    /// </summary>
    private static float Lift(Transform wing) => MathX.Angle(Vector3.Transform(Vector3.UnitY, wing.LocalRotation), Vector3.UnitY);

    [Fact]
    public void The_games_hash_is_the_controllers()
    {
        // Triggers are set by name on the controller but also asked for by the game's own hash, so
        // the two must agree or a driver would wait for a trigger that never comes.
        foreach (string name in new[] { "DoDash", "DoQuack", "DoPickAndKeep", "IsSwimming", "IsIdle", "DoBite", "DoDive", "DoEat" })
        {
            Assert.Equal(AnimationController.StringToHash(name), AnimatorHash.Of(name));
        }
    }

    // trigger, seconds into the move → what the pose shows then
    public static TheoryData<string, float, Func<SceneObject, bool>> Moves => new()
    {
        { "DoPickAndKeep", DuckAnimation.PickLength / 2, d => Pitch(Part(d, "Head")) > 30f },
        { "DoDash", DuckAnimation.DashLength / 2, d => Part(d, "Model").LocalPosition.Z > 0.06f },
        { "DoDash", DuckAnimation.DashLength / 6, d => Lift(Part(d, "WingLeft")) > 30f && Lift(Part(d, "WingRight")) > 30f },
        { "DoQuack", DuckAnimation.QuackLength / 2, d => Pitch(Part(d, "Head")) < -20f && Part(d, "Head").LocalScale.Y > 1.15f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_trigger_plays_its_move_once_and_the_duck_settles_back(string trigger, float at, Func<SceneObject, bool> shows)
    {
        (GameHarness game, SceneObject duck) = Duck();
        using (game)
        {
            Transform head = Part(duck, "Head"), wing = Part(duck, "WingRight"), model = Part(duck, "Model");
            // Taken before the trigger, because the head's rest pose need not be the identity
            // rotation.
            Quaternion headRest = head.LocalRotation;
            var controller = duck.GetComponent<AnimationController>()!;

            controller.SetTrigger(trigger);
            // Turns seconds into steps at 60 a second, rounded to the nearest whole step.
            game.Step((int)MathF.Round(at * 60f));
            // The trigger must be used up by now, or the move would start again after it ends.
            Assert.False(controller.IsTriggerSet(AnimatorHash.Of(trigger)));
            Assert.True(shows(duck));

            game.Step(60);
            // Compares where the two rotations point and not their numbers, since a quaternion and
            // its negative are the same rotation. The 3 degrees leave room for small movement at
            // rest.
            Assert.True(MathX.Angle(Vector3.Transform(Vector3.UnitZ, head.LocalRotation), Vector3.Transform(Vector3.UnitZ, headRest)) < 3f);
            Assert.True(Lift(wing) < 3f);
            Assert.InRange(model.LocalPosition.Z, -0.005f, 0.005f);
            Assert.Equal(Vector3.One, head.LocalScale);
        }
    }

    [Fact]
    public void A_paused_game_holds_the_pose_and_finishes_the_move_after()
    {
        (GameHarness game, SceneObject duck) = Duck();
        using (game)
        {
            Transform model = Part(duck, "Model");
            duck.GetComponent<AnimationController>()!.SetTrigger("DoDash");
            game.Step(10);
            // A copy of the value, so later movement of the model cannot change it.
            Vector3 held = model.LocalPosition;

            // Steps still run at a time scale of 0 but game time stands still, so the position
            // must be exactly equal and not just close.
            game.Engine.Time.TimeScale = 0f;
            game.Step(60);
            Assert.Equal(held, model.LocalPosition);

            game.Engine.Time.TimeScale = 1f;
            // Enough for the rest of the dash, which must carry on from the held pose and bring
            // the model back to its place.
            game.Step(60);
            Assert.InRange(model.LocalPosition.Z, -0.005f, 0.005f);
        }
    }

    [Fact]
    public void Swimming_leaves_ripples_behind_and_resting_leaves_none()
    {
        (GameHarness game, SceneObject duck) = Duck();
        using (game)
        {
            ParticleEffect wake = duck.Transform.Find(Effects.WakeName)!.SceneObject.GetComponent<ParticleEffect>()!;
            // A full second at rest first, so that a wake which starts by itself is caught before
            // the key is held.
            game.Step(60);
            Assert.False(wake.IsPlaying);

            game.Hold(Key.W);
            game.Step(60);
            Assert.True(wake.AliveCount >= 2);
            Assert.True(duck.GetComponent<DuckAnimation>()!.Swim > 0.99f);

            game.Release();
            // Allows 2.5 seconds for the duck to slow down and the wake to end after the key is
            // let go.
            game.Step(150);
            Assert.False(wake.IsPlaying);
        }
    }

    [Fact]
    public void The_quack_lets_out_the_rings_the_duck_carries()
    {
        // Filled in by the dressing below, which runs before the helper returns, so it is set by
        // the time it is read.
        ParticleEffect rings = null!;
        (GameHarness game, SceneObject duck) = Duck(d => rings = Effects.AddQuack(d.Transform.Find("Effects")!.SceneObject));
        using (game)
        {
            duck.GetComponent<AnimationController>()!.SetTrigger("DoQuack");
            game.Step();
            Assert.True(rings.IsPlaying);
            // The puffs are an effect of their own on a child object, so they are checked apart
            // from the rings they must start with.
            Assert.True(rings.SceneObject.Transform.Find("Puffs")!.SceneObject.GetComponent<ParticleEffect>()!.IsPlaying);
        }
    }
}
