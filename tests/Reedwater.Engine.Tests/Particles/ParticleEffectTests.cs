/*
 * Checks how a ParticleEffect throws, moves, ages and drops its particles, inside a World whose
 * steps last 1/60 s. Most tests pass a configured effect to Setup, call Play, step the world and
 * read the effect's counts and particles. Each test builds its own world, so no state carries
 * over. Throws are random, so checks rely on bounds and sums rather than one particle's path.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Particles;
using Reedwater.Engine.Tests.Core;

namespace Reedwater.Engine.Tests.Particles;

public class ParticleEffectTests
{
    private static (World W, ParticleEffect Effect) Setup(ParticleEffect effect, Vector3 position = default, Quaternion? rotation = null)
    {
        var w = new World();
        w.Open(e =>
        {
            var obj = new SceneObject(e, "nest");
            // Nullable because default(Quaternion) is all zeros rather than the identity, and
            // Quaternion.Identity cannot be a default argument.
            obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
            obj.AddComponent(effect);
        });
        w.Step();
        return (w, effect);
    }

    [Fact]
    public void A_burst_throws_count_particles_inside_the_cone_of_the_turned_object_at_the_speeds_allowed()
    {
        // The object faces +x, so its local forward cone points along world +x.
        var (_, effect) = Setup(
            new ParticleEffect { Count = 200, Direction = Vector3.UnitZ, Spread = 25f, StartSpeed = 4f, SpeedVariation = 0.5f },
            new Vector3(3f, 1f, -2f),
            MathX.Euler(0f, 90f, 0f));
        Assert.False(effect.IsPlaying);

        effect.Play();
        Assert.True(effect.IsPlaying);
        Assert.Equal(200, effect.AliveCount);
        foreach (Particle p in effect.Particles)
        {
            // No step has run since Play, so exact equality holds.
            Assert.Equal(new Vector3(3f, 1f, -2f), p.Position);
            float speed = p.Velocity.Length();
            // The variation only slows particles: 4 × (1 − 0.5) = 2 up to 4. Spread is measured
            // from the axis to the cone's edge.
            Assert.InRange(speed, 2f - 1e-4f, 4f + 1e-4f);
            Assert.InRange(MathX.Angle(p.Velocity, Vector3.UnitX), 0f, 25.01f);
        }

        // Spread over the cone, not all on its axis.
        Assert.Contains(effect.Particles.ToArray(), p => MathX.Angle(p.Velocity, Vector3.UnitX) > 12f);
    }

    [Fact]
    public void Particles_fly_fall_fade_and_shrink_and_all_are_gone_after_the_lifetime()
    {
        var (w, effect) = Setup(new ParticleEffect { Count = 30, Lifetime = 0.5f, LifetimeVariation = 0.4f, Gravity = 9f, StartSpeed = 1f, Spread = 180f, Size = 0.2f });
        effect.Play();
        Particle[] start = effect.Particles.ToArray();

        w.Step(15);
        Assert.True(effect.IsPlaying);
        Particle[] later = effect.Particles.ToArray();
        Assert.Equal(30, later.Length);
        Assert.All(later, p =>
        {
            Assert.True(p.Size < 0.2f && p.Size > 0f);
            Assert.True(p.Color.A < 1f);
            // After 15 steps, 0.25 s, even a particle thrown straight up at 1 is down to 1 − 2.25
            // = −1.25.
            Assert.True(p.Velocity.Y < 1f - 9f * 0.2f);
        });
        // Comparing sums makes the random directions drop out: gravity takes 2.25 from each, 67.5
        // from all 30, so none may have died yet.
        Assert.Equal(start.Sum(p => p.Velocity.Y) - 30 * 9f * 0.25f, later.Sum(p => p.Velocity.Y), 1);

        // The shortest life is 0.3 s, the longest 0.5 s.
        w.Step(4);
        // 19 steps are about 0.317 s, and the 12 that follow bring it to about 0.517 s.
        Assert.True(effect.AliveCount < 30);
        w.Step(12);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.Particles.Length);
    }

    [Fact]
    public void Particles_live_in_the_world_and_halt_while_the_time_scale_is_0()
    {
        var (w, effect) = Setup(new ParticleEffect { Count = 5, StartSpeed = 2f, Lifetime = 1f, LifetimeVariation = 0f });
        effect.Play();
        w.Step(6);
        Particle[] before = effect.Particles.ToArray();

        // In 0.1 s at speed 2 particles get at most 0.2 from the origin, so one that followed the
        // object to x = 10 would break the last check.
        effect.Transform.Position = new Vector3(10f, 0f, 0f);
        w.Engine.Time.TimeScale = 0f;
        w.Step(30);
        Assert.Equal(before, effect.Particles.ToArray());

        w.Engine.Time.TimeScale = 1f;
        w.Step(1);
        Assert.All(effect.Particles.ToArray(), p => Assert.True(p.Position.X < 1f));
    }

    [Fact]
    public void Play_and_stop_reach_the_effects_of_the_children_and_bursts_add_up()
    {
        var w = new World();
        ParticleEffect sparkles = null!, leaves = null!;
        w.Open(e =>
        {
            var holder = new SceneObject(e, "finished");
            sparkles = holder.AddComponent(new ParticleEffect { Count = 10 });
            // Two levels down, so Play and Stop must reach past direct children.
            leaves = holder.AddChild("leaves").AddChild("inner").AddComponent(new ParticleEffect { Count = 4 });
        });
        w.Step();

        sparkles.Play();
        sparkles.Play();
        Assert.Equal(20, sparkles.AliveCount);
        Assert.Equal(8, leaves.AliveCount);

        sparkles.Stop();
        Assert.False(sparkles.IsPlaying);
        Assert.False(leaves.IsPlaying);

        sparkles.Play(withChildren: false);
        // Eight leaves were alive before Stop and no step has run since, so 0 also shows that Stop
        // removes particles at once.
        Assert.Equal(0, leaves.AliveCount);
    }

    [Fact]
    public void A_particle_ends_when_it_sinks_below_the_floor()
    {
        var (w, effect) = Setup(new ParticleEffect { Count = 10, Direction = -Vector3.UnitY, Spread = 0f, StartSpeed = 3f, Lifetime = 5f, Floor = -0.1f });
        effect.Play();
        // At full speed a step covers 3 / 60 = 0.05, still above the floor; six cover 0.3. Only
        // 0.1 s of the 5 s Lifetime has passed by then.
        w.Step(1);
        Assert.Equal(10, effect.AliveCount);
        w.Step(5);
        Assert.Equal(0, effect.AliveCount);
    }

    [Fact]
    public void An_inactive_or_destroyed_effect_does_not_play_and_leaves_the_renderers_list()
    {
        var (w, effect) = Setup(new ParticleEffect { Count = 3 });
        effect.SceneObject.SetActive(false);
        effect.Play();
        Assert.False(effect.IsPlaying);

        effect.SceneObject.SetActive(true);
        effect.Play();
        Assert.Contains(effect, w.Engine.Animation.ParticleEffects);
        w.Engine.Destroy(effect.SceneObject);
        // The checks follow two steps, so removal at the very moment of Destroy is not promised.
        w.Step(2);
        Assert.DoesNotContain(effect, w.Engine.Animation.ParticleEffects);
        Assert.False(effect.IsPlaying);
    }
}
