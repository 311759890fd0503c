using System.Numerics;
using AI;
using Controllers;
using Nest;
using Props;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Builders.World;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Tests.Levels;
using Sound;
using Spawning;

namespace Reedwater.Game.Tests.Creatures;

/// <summary>
/// The test level on the creature tests' square navigation mesh, with the duck starting in the south-west
/// corner, its unfinished nest in the north-west corner, one beaver lodge with its doorway at <see cref="Door"/>,
/// the beaver and frog spawners in replacement mode with nothing spawned and a frog spawn spot at <see cref="FrogSpot"/>.
/// </summary>
internal sealed class BeaverFrogRig
{
    public static readonly Vector3 Door = new(0f, 0f, 10f);
    public static readonly Vector3 FrogSpot = new(8f, 0f, -8f);
    public static readonly Vector3 DuckParked = new(-12f, 0f, -12f);
    public static readonly Vector3 NestAt = new(-12f, 0f, 12f);

    private BeaverFrogRig(TestLevel pond)
    {
        Pond = pond;
    }

    public TestLevel Pond { get; }

    public GameHarness Game => Pond.Game;

    public GameEngine Engine => Pond.Engine;

    public BeaverNest Lodge { get; private set; } = null!;

    public BeaverSpawner BeaverSpawner { get; private set; } = null!;

    public FrogSpawner FrogSpawner { get; private set; } = null!;

    public SceneObject Beavers { get; private set; } = null!;

    public SceneObject Frogs { get; private set; } = null!;

    public DuckSounds Sounds { get; private set; } = null!;

    public bool Paused => Engine.Time.TimeScale == 0f;

    public static BeaverFrogRig Open(GameHarness game)
    {
        BeaverFrogRig rig = null!;
        TestLevel.Open(game, TestLevel.Definition(TestLevel.PondWithNest(NestAt, rockRadius: 1f, duckAt: DuckParked)), extra: (e, p) =>
        {
            e.Navigation.Mesh = CreatureRig.Square(wall: false);
            rig = new BeaverFrogRig(p) { Sounds = p.Built.Sounds };

            var lodges = new SceneObject(e, BeaverLodges.Lodges);
            rig.Lodge = BeaverLodges.AddLodge(lodges, new Vector2(Door.X, Door.Z + BeaverLodges.DoorInset), Vector2.UnitY);
            SceneObject spawning = e.Find(ObjectNames.SpawningBehaviour)!;
            rig.Beavers = new SceneObject(e, BeaverLodges.Beavers);
            rig.BeaverSpawner = spawning.AddComponent(SpawnerSetup.Configure(new BeaverSpawner(), default, [BeaverTemplate.Beaver], rig.Beavers, lodges, BeaverLodges.BeaverSpawnRadius));

            // The frogs as a level sets them up, from a plan with the one spot; they come out on it exactly.
            FrogSpots.AddToLevel(e, spawning, new WildlifePlan([], default, [new Vector2(FrogSpot.X, FrogSpot.Z)], default));
            rig.Frogs = e.Find(FrogSpots.Frogs)!;
            rig.FrogSpawner = spawning.GetComponent<FrogSpawner>()!;
            rig.FrogSpawner.spawnRadius = 0f;

            // Where the alligator would go after a kill, had the pond one.
            e.Find(EggsAndDeath.AlligatorMoveSpotsName)!.AddChild("Spot", new Vector3(-12f, 0f, 0f));
        });
        return rig;
    }

    /// <summary>A beaver placed by hand at <paramref name="position"/>, at home at the rig's lodge and handed the stick spawner, that never switches between idle and swimming by itself.</summary>
    public Beaver AddBeaver(Vector3 position)
    {
        SceneObject root = Engine.Instantiate(BeaverTemplate.Beaver, position, Quaternion.Identity);
        var beaver = new Beaver(root);
        beaver.Handler.goingHome.beaverNest = Lodge;
        beaver.Methods.stickSpawner = Pond.StickSpawner;
        beaver.Handler.idle.chanceToSwitchState = 0;
        beaver.Handler.swimming.chanceToSwitchState = 0;
        Engine.RunPendingStarts();
        return beaver;
    }

    /// <summary>A frog placed by hand, fed by the pond's pea spawner.</summary>
    public Frog AddFrog(Vector3 position)
    {
        SceneObject root = Engine.Instantiate(FrogTemplate.Frog, position, Quaternion.Identity);
        var frog = new Frog(root);
        frog.Methods.peaSpawner = Pond.PeaSpawner;
        Engine.RunPendingStarts();
        return frog;
    }

    public SceneObject AddPea(Vector3 position)
    {
        SceneObject pea = Engine.Instantiate(PropTemplates.Pea, position, Quaternion.Identity, Pond.Peas.Transform);
        Engine.RunPendingStarts();
        return pea;
    }

    public StickTriggerEnter AddStick(Vector3 position) => Pond.AddStick(position);

    /// <summary>Game time, in whole frames, for <paramref name="seconds"/>.</summary>
    public static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f);
}

/// <summary>The parts of a beaver the tests look at.</summary>
internal sealed class Beaver(SceneObject root)
{
    public SceneObject Root { get; } = root;

    public StateHandlerBeaver Handler { get; } = root.GetComponentInChildren<StateHandlerBeaver>()!;

    public BehaviourMethodsBeaver Methods => Handler.SceneObject.GetComponent<BehaviourMethodsBeaver>()!;

    public global::Inventory.StickInventory Sticks => Methods.stickInventory;

    public ScaredAway Scare => Handler.scared.scaredAway;

    public Transform Body => Root.Transform.Find("Body")!;

    public IState? State => Handler.state;

    public Vector3 Position => Root.Transform.Position;
}

/// <summary>The parts of a frog the tests look at.</summary>
internal sealed class Frog(SceneObject root)
{
    public SceneObject Root { get; } = root;

    public StateHandlerFrog Handler { get; } = root.GetComponentInChildren<StateHandlerFrog>()!;

    public BehaviourMethodsFrog Methods => Handler.SceneObject.GetComponent<BehaviourMethodsFrog>()!;

    public ScaredAway Scare => Handler.scared.scaredAway;

    public IState? State => Handler.state;

    public Vector3 Position => Root.Transform.Position;
}
