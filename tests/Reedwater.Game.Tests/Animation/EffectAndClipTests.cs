/*
 * Plays a stick's pick-up clip and two particle effects in a running engine and checks how they
 * begin and end. Each test builds a small scene through Open, whose callback fills the captured
 * locals that start as null!, then calls Play and steps frames to reach the later moments it
 * checks.
 */
using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Particles;
using Reedwater.Game.Animation;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Tests.Animation;

[Collection(SharedStoreCollection.Name)]
public class EffectAndClipTests
{
    /// <summary>
    /// The caller owns the returned harness and disposes it with using; the build has run and one
    /// frame has passed by then.
    /// </summary>
    private static GameHarness Open(Action<GameEngine> build)
    {
        var game = new GameHarness();
        game.Open(1, build);
        game.Step();
        return game;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stick_hops_from_the_bill_shrinking_and_lands_at_rest_unless_it_leaves_the_duck_midway(bool dropped)
    {
        ClipPlayer player = null!;
        Transform stick = null!, pond = null!;
        using GameHarness game = Open(e =>
        {
            var duck = new SceneObject(e, "Duck");
            Transform carried = duck.AddChild(ObjectNames.CarriedSticks, new Vector3(0f, 0.42f, -0.05f)).Transform;
            pond = new SceneObject(e, ObjectNames.CollectableSticks).Transform;
            var s = new SceneObject(e, "Stick", carried) { Tag = "Stick" };
            stick = s.Transform;
            player = s.AddComponent(new ClipPlayer { Clip = StickClips.PickUp });
        });

        player.Play();
        // No step lies between Play and this check, so Play itself must set the first pose. The
        // anchor is 0.42 up on the duck, so a local Y below -0.3 puts the stick under 0.12 in the
        // duck's space.
        Assert.True(stick.LocalPosition.Z > 0.4f && stick.LocalPosition.Y < -0.3f);

        game.Step(9);
        Assert.True(stick.LocalScale.X < 0.8f);
        Assert.True(stick.LocalPosition.Y > -0.2f);

        Vector3 left = default;
        if (dropped)
        {
            // With a new parent the clip's local values would refer to another origin; a clip that
            // kept writing them would drag the stick off the spot kept in left.
            stick.SetParent(pond);
            left = stick.Position;
        }

        // 9 + 12 = 21 frames, or 0.35 seconds at 60 frames a second, must be enough to end the
        // clip.
        game.Step(12);
        Assert.False(player.IsPlaying);
        if (dropped)
        {
            Assert.Equal(left, stick.Position);
            Assert.Equal(Vector3.One, stick.LossyScale);
            Assert.Equal(0f, stick.Forward.Y, 5);
        }
        else
        {
            Assert.Equal(Vector3.Zero, stick.LocalPosition);
            Assert.Equal(Quaternion.Identity, stick.LocalRotation);
            Assert.Equal(Vector3.One, stick.LocalScale);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void The_dash_spray_flies_out_behind_the_duck_whatever_its_heading(float heading)
    {
        ParticleEffect spray = null!;
        SceneObject duck = null!;
        using GameHarness game = Open(e =>
        {
            duck = new SceneObject(e, "Duck");
            duck.Transform.Rotation = MathX.Euler(0f, heading, 0f);
            spray = Effects.AddDash(duck);
        });

        spray.Play();
        Vector3 forward = duck.Transform.Forward;
        Assert.True(spray.AliveCount > 10);
        Assert.All(spray.Particles.ToArray(), p =>
        {
            // A negative dot product with the heading means behind the duck, so the same check
            // serves 0, 90 and 215 degrees.
            Assert.True(Vector3.Dot(p.Position - duck.Transform.Position, forward) < 0f);
            Assert.True(Vector3.Dot(p.Velocity, forward) < 0f);
        });

        // Thrown up, the drops fall back and end at the water.
        game.Step(60);
        Assert.False(spray.IsPlaying);
    }

    [Fact]
    public void The_nest_burst_rises_over_the_nest_and_brings_its_leaves()
    {
        ParticleEffect burst = null!;
        SceneObject nest = null!;
        using GameHarness game = Open(e =>
        {
            nest = new SceneObject(e, "Nest");
            nest.Transform.Position = new Vector3(4f, 0f, 2f);
            nest.AddChild("NestBuildingContainer", new Vector3(0f, 0.6f, 0f));
            burst = Effects.AddNestFinished(nest);
        });

        Assert.True(burst.Transform.Position.Y > 0.6f);
        burst.Play();
        // Only the burst is told to play; the leaves, a child effect, have to start with it.
        ParticleEffect leaves = burst.Transform.Find("Leaves")!.SceneObject.GetComponent<ParticleEffect>()!;
        Assert.True(leaves.IsPlaying);
        Assert.True(burst.Particles.ToArray().Average(p => p.Velocity.Y) > 1f);

        game.Step(180);
        Assert.False(burst.IsPlaying);
        Assert.False(leaves.IsPlaying);
    }
}
