/*
 * Builds the particle effects for a finished nest, the duck's dash, its quack and its wake. Each
 * method hangs a named child on the object it is given, at a fixed offset in that object's space,
 * so the effect moves and turns with its owner. The caller gets the ParticleEffect component and
 * decides when to play it. The nest and quack effects have a second effect on a child of the
 * first, and playing the returned one plays both. Nothing looks for an existing effect, so a
 * second call on the same object adds a second child.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Particles;

namespace Reedwater.Game.Builders.Actors;

/// <summary>
/// The game's particle effects, each put on a new child of the object it belongs to and handed back
/// configured but idle: play it when the moment comes.
/// </summary>
public static class Effects
{
    public const string NestFinishedName = "NestFinishedEffect";
    public const string DashName = "DashEffect";
    public const string QuackName = "QuackEffect";
    public const string WakeName = "Wake";

    /// <summary>
    /// Has to match the name of the nest's child exactly. A mismatch raises no error: the lookup
    /// gives null and the effect falls back to the default height.
    /// </summary>
    private const string NestContainer = "NestBuildingContainer";

    /// <summary>
    /// Gold with PaleGold, and Spray with DeepSpray, are the two colours of a single burst. Foam's
    /// alpha of 0.42 keeps the wake much fainter than the spray at 0.95.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.8f, 0.25f);
    private static readonly Color PaleGold = new(1f, 0.97f, 0.7f);
    private static readonly Color Spray = new(0.9f, 0.97f, 1f, 0.95f);
    private static readonly Color DeepSpray = new(0.55f, 0.78f, 0.95f, 0.85f);
    private static readonly Color Foam = new(0.95f, 0.98f, 1f, 0.42f);

    /// <summary>
    /// A burst of golden sparkles with fluttering leaves over a finished nest. It sits at the nest's
    /// "NestBuildingContainer" when that child is already there, else at <paramref name="localPosition"/>.
    /// </summary>
    public static ParticleEffect AddNestFinished(SceneObject nest, Vector3? localPosition = null)
    {
        ArgumentNullException.ThrowIfNull(nest);
        // A position from the caller wins over the container's, and the fixed height serves only
        // when both are missing. The container is read once, here, so moving or adding it later
        // does not move the effect.
        Vector3 at = localPosition ?? nest.Transform.Find(NestContainer)?.LocalPosition ?? new Vector3(0f, 0.3f, 0f);
        // The lift of 0.15 is added to a caller's position too. With neither a position nor a
        // container, the holder ends up at 0.3 + 0.15 = 0.45 above the nest's origin.
        SceneObject holder = nest.AddChild(NestFinishedName, at + new Vector3(0f, 0.15f, 0f));
        ParticleEffect sparkles = holder.AddComponent(new ParticleEffect
        {
            Count = 90,
            Color = Gold,
            SecondColor = PaleGold,
            StartSpeed = 3.4f,
            SpeedVariation = 0.55f,
            Spread = 55f,
            Gravity = 2.6f,
            Drag = 0.9f,
            Lifetime = 1.7f,
            LifetimeVariation = 0.45f,
            Size = 0.14f,
            SizeAtEnd = 0.2f,
            Radius = 0.35f,
            Unlit = true,
        });

        SceneObject leaves = holder.AddChild("Leaves");
        // Weaker gravity (1.1 against 2.6), more drag and a longer life than the sparkles keep the
        // leaves drifting down after the gold has faded.
        leaves.AddComponent(new ParticleEffect
        {
            Count = 22,
            Color = new Color(0.33f, 0.6f, 0.2f),
            SecondColor = new Color(0.72f, 0.74f, 0.24f),
            StartSpeed = 2.4f,
            SpeedVariation = 0.5f,
            Spread = 65f,
            Gravity = 1.1f,
            Drag = 1.6f,
            Lifetime = 2.4f,
            Size = 0.24f,
            SizeAtEnd = 0.7f,
            Spin = 400f,
            Radius = 0.3f,
            Floor = 0f,
            Shape = ParticleShape.Flake,
        });
        return sparkles;
    }

    /// <summary>A spray of water droplets thrown up behind the duck as it dashes.</summary>
    public static ParticleEffect AddDash(SceneObject duck)
    {
        ArgumentNullException.ThrowIfNull(duck);
        // Forward is +Z, so the negative Z puts the spray at the tail, and the direction below
        // throws it backwards and up at about 37 degrees.
        SceneObject holder = duck.AddChild(DashName, new Vector3(0f, 0.08f, -0.32f));
        return holder.AddComponent(new ParticleEffect
        {
            Count = 34,
            Color = Spray,
            SecondColor = DeepSpray,
            Direction = new Vector3(0f, 0.75f, -1f),
            Spread = 38f,
            StartSpeed = 2.8f,
            SpeedVariation = 0.6f,
            Gravity = 7f,
            Lifetime = 0.8f,
            Size = 0.075f,
            SizeAtEnd = 0.35f,
            Radius = 0.12f,
            Floor = -0.02f,
        });
    }

    /// <summary>Rings and puffs leaving the duck's bill when it quacks.</summary>
    public static ParticleEffect AddQuack(SceneObject duck)
    {
        ArgumentNullException.ThrowIfNull(duck);
        SceneObject holder = duck.AddChild(QuackName, new Vector3(0f, 0.42f, 0.42f));
        ParticleEffect rings = holder.AddComponent(new ParticleEffect
        {
            Count = 3,
            Color = new Color(1f, 1f, 1f, 0.85f),
            Direction = new Vector3(0f, 0.2f, 1f),
            Spread = 10f,
            StartSpeed = 1.8f,
            SpeedVariation = 0.6f,
            Drag = 1.2f,
            Lifetime = 0.6f,
            LifetimeVariation = 0.2f,
            Size = 0.16f,
            SizeAtEnd = 3f,
            Shape = ParticleShape.Ring,
            Unlit = true,
        });

        // Parented to the rings' holder rather than to the duck, so that playing the returned
        // rings also lets out the puffs.
        SceneObject puffs = holder.AddChild("Puffs");
        puffs.AddComponent(new ParticleEffect
        {
            Count = 6,
            Color = new Color(1f, 1f, 0.92f, 0.8f),
            Direction = new Vector3(0f, 0.3f, 1f),
            Spread = 35f,
            StartSpeed = 1f,
            Drag = 2f,
            Lifetime = 0.5f,
            Size = 0.07f,
            SizeAtEnd = 1.6f,
            Unlit = true,
        });
        return rings;
    }

    /// <summary>Ripples spreading on the water behind a swimming duck; a driver plays it now and then.</summary>
    public static ParticleEffect AddWake(SceneObject duck)
    {
        ArgumentNullException.ThrowIfNull(duck);
        SceneObject holder = duck.AddChild(WakeName, new Vector3(0f, 0.015f, -0.28f));
        // One play lets out one ring, which has no speed and only widens. A trail therefore needs
        // repeated plays: at one every half second, two or three rings are alive at once, as each
        // lasts about 1.1 seconds.
        return holder.AddComponent(new ParticleEffect
        {
            Count = 1,
            Color = Foam,
            Spread = 0f,
            StartSpeed = 0f,
            SpeedVariation = 0f,
            Lifetime = 1.1f,
            LifetimeVariation = 0.1f,
            Size = 0.35f,
            SizeAtEnd = 1.9f,
            Shape = ParticleShape.Ring,
            Unlit = true,
        });
    }
}
