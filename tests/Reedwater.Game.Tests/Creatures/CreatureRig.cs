using System.Numerics;
using AI;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;

namespace Reedwater.Game.Tests.Creatures;

/// <summary>
/// A square pond for the creature tests, opened as level 1 after the start menu has made the shared store:
/// a navigation mesh 30 across with a strip of reeds along its west side and, when asked, a wall from
/// north to south at x 4 to 6 that cuts the east part off. Creatures and touchers come from <c>build</c>.
/// </summary>
internal sealed class CreatureRig
{
    public const float Half = 15f;
    public const float ReedsEdge = -11f;

    private CreatureRig(GameHarness game)
    {
        Game = game;
    }

    public GameHarness Game { get; }

    public GameEngine Engine => Game.Engine;

    public NavMesh Mesh { get; private set; } = null!;

    public static CreatureRig Open(GameHarness game, Action<GameEngine, CreatureRig>? build = null, bool wall = false)
    {
        var rig = new CreatureRig(game);
        game.Step();
        game.Open(1, e =>
        {
            rig.Mesh = Square(wall);
            e.Navigation.Mesh = rig.Mesh;
            build?.Invoke(e, rig);
        });
        return rig;
    }

    public static NavMesh Square(bool wall)
    {
        var builder = new NavMeshBuilder();
        builder.SetOutline([new(-Half, -Half), new(Half, -Half), new(Half, Half), new(-Half, Half)]);
        builder.AddAreaRegion([new(-Half, -Half), new(ReedsEdge, -Half), new(ReedsEdge, Half), new(-Half, Half)], PondAreas.Reeds);
        if (wall)
        {
            builder.AddObstacle([new(4f, -Half - 1f), new(6f, -Half - 1f), new(6f, Half + 1f), new(4f, Half + 1f)]);
        }

        return builder.Build();
    }

    /// <summary>A kinematic ball the physics sees, to walk into creatures' volumes.</summary>
    public static SceneObject AddToucher(GameEngine engine, string name, string tag, Vector3 position, float radius = 0.4f)
    {
        var toucher = new SceneObject(engine, name) { Tag = tag };
        toucher.Transform.Position = position;
        toucher.AddComponent(new RigidBody { IsKinematic = true });
        toucher.AddComponent(new SphereCollider { Radius = radius });
        return toucher;
    }

    /// <summary>A quiet alligator for the tests: it never switches between idle and swimming by itself.</summary>
    public static AlligatorTuning QuietAlligator => new(Speed: 1f, ChaseSpeedBonus: 2f, DetectionRadius: 3f, Waypoints: 0)
    {
        SwitchChance = 0,
        BiteSpeedBonus = 0.5f,
        HowFarAway = 6f,
        RunAwaySpeedBonus = 2f,
    };

    /// <summary>The alligator of <see cref="AlligatorSetup.Build"/> facing +z, with its waypoints (none unless given).</summary>
    public static SceneObject AddAlligator(GameEngine engine, Vector3 position, AlligatorTuning? tuning = null, params Vector3[] waypoints)
    {
        var container = new SceneObject(engine, AlligatorSetup.WaypointsName);
        foreach (Vector3 point in waypoints)
        {
            container.AddChild("Waypoint", point);
        }

        return AlligatorSetup.Build(engine, position, Quaternion.Identity, container.Transform, tuning ?? QuietAlligator);
    }
}
