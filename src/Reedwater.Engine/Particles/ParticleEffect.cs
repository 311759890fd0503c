using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.Particles;

/// <summary>How the renderer draws a particle.</summary>
public enum ParticleShape
{
    /// <summary>A small round blob: droplets, sparks, puffs.</summary>
    Blob,

    /// <summary>A flat leaf-like flake that tumbles as it spins.</summary>
    Flake,

    /// <summary>A thin ring facing the way it was thrown: sound rings, ripples.</summary>
    Ring,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }

    public Vector3 Velocity { get; internal set; }

    public Quaternion Rotation { get; internal set; }

    /// <summary>Seconds since it was emitted.</summary>
    public float Age { get; internal set; }

    public float Lifetime { get; internal set; }

    /// <summary>Current size (diameter) in world units; it shrinks (or grows) over the particle's life.</summary>
    public float Size { get; internal set; }

    /// <summary>Current colour; the alpha fades to 0 over the particle's life.</summary>
    public Color Color { get; internal set; }

    internal Color StartColor;
    internal Vector3 Spin;
}

/// <summary>
/// A burst emitter: <see cref="Play"/> throws <see cref="Count"/> particles from the object's position in
/// random directions inside a cone around <see cref="Direction"/> (in the object's space); they fly, fall,
/// fade and shrink over their lifetime, in game time, and live in world space so a moving object leaves them
/// behind. The particle store is reused from burst to burst.
/// </summary>
public sealed class ParticleEffect : Component
{
    private const int MinimumRoom = 8;

    private Particle[] _particles = [];
    private int _alive;

    /// <summary>Particles per burst.</summary>
    public int Count { get; set; } = 20;

    public Color Color { get; set; } = Color.White;

    /// <summary>When set, each particle takes a random blend between <see cref="Color"/> and this.</summary>
    public Color? SecondColor { get; set; }

    /// <summary>Units per second at emission.</summary>
    public float StartSpeed { get; set; } = 2f;

    /// <summary>Share (0..1) by which a particle's speed may fall short of <see cref="StartSpeed"/>.</summary>
    public float SpeedVariation { get; set; } = 0.3f;

    /// <summary>Longest life of a particle in seconds.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Share (0..1) by which a particle's life may fall short of <see cref="Lifetime"/>.</summary>
    public float LifetimeVariation { get; set; } = 0.3f;

    /// <summary>Size (diameter) at emission, in world units.</summary>
    public float Size { get; set; } = 0.1f;

    /// <summary>Size at the end of life as a share of <see cref="Size"/>: 0 shrinks to nothing, above 1 grows.</summary>
    public float SizeAtEnd { get; set; }

    /// <summary>Downward acceleration in units per second squared (negative floats up).</summary>
    public float Gravity { get; set; }

    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Half-angle in degrees of the cone particles leave in; 180 throws them every way.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>The cone's axis in the object's space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Particles start at random points within this distance of the object.</summary>
    public float Radius { get; set; }

    /// <summary>Largest tumbling rate in degrees per second.</summary>
    public float Spin { get; set; }

    /// <summary>A particle that sinks below this world height ends there (drops falling into water).</summary>
    public float Floor { get; set; } = float.NegativeInfinity;

    public ParticleShape Shape { get; set; } = ParticleShape.Blob;

    /// <summary>Drawn in its own colours without lighting (sparkles glow).</summary>
    public bool Unlit { get; set; }

    /// <summary>True while any particle of a burst is alive.</summary>
    public bool IsPlaying => _alive > 0;

    public int AliveCount => _alive;

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Emits one burst here and on the effects of the object's children (a burst adds to particles still alive).</summary>
    public void Play() => Play(withChildren: true);

    public void Play(bool withChildren)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Emit();
        if (withChildren)
        {
            ForChildren(Transform, static e => e.Emit());
        }
    }

    /// <summary>Ends every live particle at once, here and on the children's effects.</summary>
    public void Stop() => Stop(withChildren: true);

    public void Stop(bool withChildren)
    {
        _alive = 0;
        if (withChildren)
        {
            ForChildren(Transform, static e => e._alive = 0);
        }
    }

    // Room for two bursts at once (or a trickle of single ones) is made with the effect, at a level's load,
    // not in the frame it first fires.
    protected internal override void OnAttached()
    {
        int room = Math.Max(2 * Count, MinimumRoom);
        if (_particles.Length < room)
        {
            _particles = new Particle[room];
        }

        Engine.Animation.Add(this);
    }

    protected internal override void OnRemoved()
    {
        _alive = 0;
        Engine.Animation.Remove(this);
    }

    internal void Advance(float deltaTime)
    {
        if (_alive == 0 || deltaTime <= 0f || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        float keep = MathF.Max(0f, 1f - Drag * deltaTime);
        float fall = Gravity * deltaTime;
        float endSize = SizeAtEnd;
        float size = Size;
        float floor = Floor;
        int i = 0;
        while (i < _alive)
        {
            ref Particle p = ref _particles[i];
            p.Age += deltaTime;
            Vector3 velocity = p.Velocity;
            velocity.Y -= fall;
            velocity *= keep;
            p.Velocity = velocity;
            p.Position += velocity * deltaTime;
            if (p.Age >= p.Lifetime || p.Position.Y < floor)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }

            if (p.Spin != Vector3.Zero)
            {
                float rate = p.Spin.Length();
                p.Rotation = Quaternion.Normalize(DetMath.AxisAngle(p.Spin / rate, rate * deltaTime) * p.Rotation);
            }

            Shade(ref p, size, endSize);
            i++;
        }
    }

    private static void Shade(ref Particle p, float size, float endSize)
    {
        float u = p.Lifetime > 0f ? MathX.Clamp01(p.Age / p.Lifetime) : 1f;
        p.Size = size * (1f + (endSize - 1f) * u);
        p.Color = p.StartColor.WithAlpha(p.StartColor.A * (1f - u * u));
    }

    private void Emit()
    {
        int count = Math.Max(0, Count);
        if (count == 0)
        {
            return;
        }

        if (_alive + count > _particles.Length)
        {
            Array.Resize(ref _particles, Math.Max(_alive + count, _particles.Length * 2));
        }

        RandomSource random = Engine.Random;
        Transform transform = Transform;
        Vector3 origin = transform.Position;
        Vector3 axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(transform.TransformDirection(Direction)) : MathX.Up;
        float cosSpread = DetMath.Cos(Math.Clamp(Spread, 0f, 180f) * (MathF.PI / 180f));
        float spinRadians = Spin * (MathF.PI / 180f);
        Color second = SecondColor ?? Color;
        for (int n = 0; n < count; n++)
        {
            Vector3 direction = InCone(axis, cosSpread, random);
            float speed = StartSpeed * (1f - MathX.Clamp01(SpeedVariation) * random.Value);
            var p = new Particle
            {
                Position = Radius > 0f ? origin + random.InsideUnitSphere() * Radius : origin,
                Velocity = direction * speed,
                Lifetime = MathF.Max(1e-3f, Lifetime * (1f - MathX.Clamp01(LifetimeVariation) * random.Value)),
                StartColor = Color.Lerp(Color, second, random.Value),
                Rotation = Shape switch
                {
                    ParticleShape.Ring => FromUp(direction),
                    ParticleShape.Flake => FromUp(InCone(MathX.Up, -1f, random)),
                    _ => Quaternion.Identity,
                },
            };
            if (spinRadians > 0f)
            {
                p.Spin = InCone(MathX.Up, -1f, random) * (spinRadians * (0.5f + 0.5f * random.Value));
            }

            Shade(ref p, Size, SizeAtEnd);
            _particles[_alive++] = p;
        }
    }

    // A direction spread evenly over the cap of the unit sphere around `axis` whose rim is at cos = `cosSpread`.
    private static Vector3 InCone(Vector3 axis, float cosSpread, RandomSource random)
    {
        float cos = 1f - random.Value * (1f - cosSpread);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float turn = random.Value * MathF.Tau;
        Vector3 side = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, MathX.Up)) : MathX.Right;
        Vector3 other = Vector3.Cross(axis, side);
        return axis * cos + (side * DetMath.Cos(turn) + other * DetMath.Sin(turn)) * sin;
    }

    private static Quaternion FromUp(Vector3 direction)
    {
        float dot = Vector3.Dot(MathX.Up, direction);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.9999f)
        {
            return DetMath.AxisAngle(MathX.Right, MathF.PI);
        }

        Vector3 axis = Vector3.Normalize(Vector3.Cross(MathX.Up, direction));
        return DetMath.AxisAngle(axis, DetMath.Acos(dot));
    }

    private static void ForChildren(Transform transform, Action<ParticleEffect> action)
    {
        for (int c = 0; c < transform.ChildCount; c++)
        {
            SceneObject child = transform.GetChild(c).SceneObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed)
            {
                continue;
            }

            IReadOnlyList<Component> components = child.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is ParticleEffect { IsDestroyed: false } effect)
                {
                    action(effect);
                }
            }

            ForChildren(child.Transform, action);
        }
    }
}
