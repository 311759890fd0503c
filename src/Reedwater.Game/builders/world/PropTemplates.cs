using System.Numerics;
using Props;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;
using Reedwater.Game.Animation;
using Reedwater.Game.Contract;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Builders.World;

/// <summary>The sticks and peas the spawners copy.</summary>
public static class PropTemplates
{
    public const int StickLooks = 4;

    /// <summary>The full size of a stick's pick-up volume: the duck takes it on touching this box.</summary>
    public static readonly Vector3 StickReach = new(0.5f, 0.5f, 0.9f);

    public const float StickBodyRadius = 0.1f;

    public const float PeaReach = 0.35f;

    public const float PeaLookScale = 1.35f;

    /// <summary>One template per stick look. Sticks and peas are used up all game long: their copies are reused.</summary>
    public static IReadOnlyList<Template> Sticks { get; } = [.. Enumerable.Range(0, StickLooks).Select(look => new Template("Stick", e => BuildStick(e, look)) { Reusable = true })];

    public static Template Pea { get; } = new("Pea", BuildPea) { Reusable = true };

    /// <summary>
    /// A stick with its pick-up volume, a small body and its pick-up clip. The look is drawn by the stick
    /// itself, not by a child: a stick handed to a nest gives its first child back to the spawn spots, and a
    /// stick has nothing to give back.
    /// </summary>
    /// <remarks>
    /// The body starts switched off, as a dropped stick's is: a duck that cannot take one more stick swims
    /// through a floating one instead of stopping dead against it.
    /// </remarks>
    public static SceneObject BuildStick(GameEngine engine, int look)
    {
        var stick = new SceneObject(engine, "Stick") { Tag = ObjectNames.StickTag, Layer = PhysicsLayers.Sticks };
        stick.AddComponent(new BoxCollider { Size = StickReach, IsTrigger = true, Center = new Vector3(0f, 0.05f, 0f) });
        stick.AddComponent(new SphereCollider { Radius = StickBodyRadius, Enabled = false });
        stick.AddComponent(new ClipPlayer { Clip = StickClips.PickUp });
        stick.AddComponent<StickTriggerEnter>();

        int variant = ((look % StickLooks) + StickLooks) % StickLooks;
        stick.AddComponent(new MeshFilter { Mesh = ContentCache.Get(engine, "stick" + variant, () => Models.StickMesh(variant)) });
        stick.AddComponent(new MeshRenderer { Colors = [Color.White] });
        return stick;
    }

    /// <summary>A floating pea pod that feeds whatever with an energy store touches it.</summary>
    public static SceneObject BuildPea(GameEngine engine)
    {
        var pea = new SceneObject(engine, "Pea") { Tag = ObjectNames.PeaTag, Layer = PhysicsLayers.Peas };
        pea.AddComponent(new SphereCollider { Radius = PeaReach, IsTrigger = true, Center = new Vector3(0f, 0.05f, 0f) });
        pea.AddComponent<PeaCollecting>();

        // A little larger than life, so a pea reads on a phone screen across the pond.
        Models.AddPea(pea).Transform.LocalScale = new Vector3(PeaLookScale);
        return pea;
    }
}
