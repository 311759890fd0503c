using System.Numerics;
using AI;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;

namespace Reedwater.Game.Builders.Actors;

/// <summary>How a creature's navigation agent moves it; every creature's agent is on the creature layer.</summary>
/// <param name="Speed">cruising speed, in metres per second</param>
/// <param name="Acceleration">how fast the speed changes</param>
/// <param name="AngularSpeed">most degrees a second it turns</param>
/// <param name="Radius">how much room it takes among the others</param>
/// <param name="AvoidanceMask">what it steers round: other creatures, and perhaps the duck</param>
public sealed record AgentTuning(float Speed, float Acceleration, float AngularSpeed, float Radius, int AvoidanceMask);

/// <summary>What the creature's scare receiver on "Scare" starts with: how readily a quack frightens it and how far it runs.</summary>
public sealed record ScareTuning(float MinChance, float ChanceDropRate, float HowFarAway, float RunAwaySpeedBonus);

/// <summary>
/// One trigger volume under the creature's "Senses" (a level below the root, so the quack cone meeting it
/// finds no "AI" beside it), with the behaviour that hands what it meets to the driver.
/// </summary>
/// <param name="Name">the volume's object</param>
/// <param name="Radius">the sphere's radius</param>
/// <param name="Position">where it sits, from the creature's root</param>
/// <param name="Forwarder">makes the forwarder, given the driver it forwards to</param>
public sealed record SensePart<TDriver>(string Name, float Radius, Vector3 Position, Func<TDriver, Behaviour> Forwarder)
    where TDriver : IStateHandlerAI
{
    /// <summary>The physics layer that says what the volume may meet; the default layer when not given.</summary>
    public int? Layer { get; init; }
}

/// <summary>One state object under "AI": its name, and how the state is made and named in the driver's field.</summary>
public sealed record StatePart<TDriver, TMovement>(string Name, Func<CreatureBuild<TDriver, TMovement>, IState> Make)
    where TDriver : IStateHandlerAI, new()
    where TMovement : BehaviourMethods, new();

/// <summary>
/// Everything that makes one kind of creature what it is: its name, agent, model and animation, its own
/// parts (the tagged body the quack finds, a mouth, a store), its senses, its scare, its movement and driver
/// and the states it gets, in the order they are made. <see cref="CreatureTemplate"/> builds the tree from it.
/// </summary>
public sealed record CreatureTuning<TDriver, TMovement>
    where TDriver : IStateHandlerAI, new()
    where TMovement : BehaviourMethods, new()
{
    /// <summary>The root's name, and the template's.</summary>
    public required string Name { get; init; }

    /// <summary>The tag of the collider right under the root that the quack cone finds the creature by (and a killer's touch reports).</summary>
    public required string Tag { get; init; }

    public required AgentTuning Agent { get; init; }

    /// <summary>A kinematic body on the root, so its trigger volumes ride on one moving body.</summary>
    public bool Kinematic { get; init; }

    /// <summary>Puts the creature's mesh under the root and returns the model object.</summary>
    public required Func<SceneObject, SceneObject> Model { get; init; }

    /// <summary>Adds the behaviour that drives the model's animation, on the root, after the model.</summary>
    public Action<SceneObject>? Animation { get; init; }

    /// <summary>
    /// The creature's own parts, made after its animation; among them, through <see cref="CreatureBuild{TDriver, TMovement}.AddTagged"/>,
    /// the collider with the creature's tag right under the root, beside "AI", that the quack finds.
    /// </summary>
    public required Action<CreatureBuild<TDriver, TMovement>> Body { get; init; }

    /// <summary>The volumes under "Senses", in the order they are made.</summary>
    public required IReadOnlyList<SensePart<TDriver>> Senses { get; init; }

    /// <summary>
    /// Senses made after "AI" rather than before: the alligator's are. The order parts are made in decides
    /// the physics' order and a recorded game's, so it stays as it was.
    /// </summary>
    public bool SensesAfterAI { get; init; }

    public required ScareTuning Scare { get; init; }

    /// <summary>Makes the movement behaviour with its own tuning; the agent and the animator are set on it by the template.</summary>
    public Func<TMovement> Movement { get; init; } = () => new TMovement();

    /// <summary>Makes the driver for the movement given; its <c>methods</c> is set by the template.</summary>
    public Func<TMovement, TDriver> Driver { get; init; } = _ => new TDriver();

    /// <summary>Delayed calls of the movement looked up when the creature is made, not when it first makes one.</summary>
    public IReadOnlyList<string> DelayedCalls { get; init; } = [];

    /// <summary>The states under "AI", in the order they are made: the one made last picks where the creature first heads.</summary>
    public required IReadOnlyList<StatePart<TDriver, TMovement>> States { get; init; }
}

/// <summary>
/// A creature as it is being made, for the tuning's hooks: the driver and the movement exist (unattached)
/// from the start, so every part can be wired to them as it is made; the rest fills in as the tree grows.
/// </summary>
public sealed class CreatureBuild<TDriver, TMovement>
    where TDriver : IStateHandlerAI, new()
    where TMovement : BehaviourMethods, new()
{
    internal CreatureBuild(SceneObject root, string tag, TMovement movement, TDriver driver)
    {
        Root = root;
        Tag = tag;
        Movement = movement;
        Driver = driver;
    }

    public SceneObject Root { get; }

    /// <summary>The creature's tag, from its tuning.</summary>
    public string Tag { get; }

    public TMovement Movement { get; }

    public TDriver Driver { get; }

    public NavAgent Agent { get; internal set; } = null!;

    public AnimationController Animator { get; internal set; } = null!;

    /// <summary>The model object the tuning's <c>Model</c> made.</summary>
    public SceneObject Model { get; internal set; } = null!;

    /// <summary>The scare receiver on "AI"/"Scare"; made just before the states, which are handed it.</summary>
    public ScaredAway Scare { get; internal set; } = null!;

    /// <summary>
    /// A child of the root at <paramref name="position"/>, tagged with the creature's tag, on <paramref name="layer"/>
    /// when one is given, carrying <paramref name="collider"/>.
    /// </summary>
    public SceneObject AddTagged(string name, Collider collider, Vector3 position = default, int? layer = null)
    {
        SceneObject part = Root.AddChild(name, position);
        part.Tag = Tag;
        if (layer is { } on)
        {
            part.Layer = on;
        }

        part.AddComponent(collider);
        return part;
    }

    /// <summary>Whether a live collider with the creature's tag sits right under the root, where the quack looks.</summary>
    internal bool HasTaggedBody()
    {
        Transform root = Root.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            SceneObject child = root.GetChild(i).SceneObject;
            if (child.CompareTag(Tag) && child.GetComponent<Collider>() is not null)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>
/// Builds a creature from its <see cref="CreatureTuning{TDriver, TMovement}"/>. Under the root: the agent,
/// the kinematic body if any, the animator, the model and its animation, the creature's own parts, "Senses"
/// with its volumes, and "AI" with the movement, the driver, "Scare" and one object per state.
/// </summary>
public static class CreatureTemplate
{
    /// <summary>A reusable template of the creature, each copy made in one batch.</summary>
    public static Template Of<TDriver, TMovement>(CreatureTuning<TDriver, TMovement> tuning)
        where TDriver : IStateHandlerAI, new()
        where TMovement : BehaviourMethods, new()
    {
        ArgumentNullException.ThrowIfNull(tuning);
        return new(tuning.Name, engine => Batched(engine, tuning)) { Reusable = true };
    }

    /// <summary>One copy made in one batch: nothing of it wakes before the whole tree is there.</summary>
    public static SceneObject Batched<TDriver, TMovement>(GameEngine engine, CreatureTuning<TDriver, TMovement> tuning)
        where TDriver : IStateHandlerAI, new()
        where TMovement : BehaviourMethods, new()
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject root = null!;
        engine.Batch(() => root = Build(engine, tuning));
        return root;
    }

    /// <summary>The creature's tree, placed at <paramref name="position"/> before anything is on it when one is given.</summary>
    public static SceneObject Build<TDriver, TMovement>(GameEngine engine, CreatureTuning<TDriver, TMovement> tuning, Vector3? position = null, Quaternion rotation = default)
        where TDriver : IStateHandlerAI, new()
        where TMovement : BehaviourMethods, new()
    {
        ArgumentNullException.ThrowIfNull(tuning);
        var root = new SceneObject(engine, tuning.Name);
        if (position is { } at)
        {
            root.Transform.SetPositionAndRotation(at, rotation);
        }

        TMovement movement = tuning.Movement();
        var build = new CreatureBuild<TDriver, TMovement>(root, tuning.Tag, movement, tuning.Driver(movement));
        AgentTuning a = tuning.Agent;
        build.Agent = root.AddComponent(new NavAgent
        {
            Speed = a.Speed,
            Acceleration = a.Acceleration,
            AngularSpeed = a.AngularSpeed,
            Radius = a.Radius,
            AvoidanceLayer = CreatureNames.CreatureLayer,
            AvoidanceMask = a.AvoidanceMask,
        });
        if (tuning.Kinematic)
        {
            root.AddComponent(new RigidBody { IsKinematic = true });
        }

        build.Animator = root.AddComponent<AnimationController>();
        build.Model = tuning.Model(root);
        tuning.Animation?.Invoke(root);
        tuning.Body(build);
        if (!build.HasTaggedBody())
        {
            throw new InvalidOperationException(
                $"The creature \"{tuning.Name}\" has no collider tagged \"{tuning.Tag}\" right under its root: the quack would never find it. Add one in its Body with AddTagged.");
        }

        if (!tuning.SensesAfterAI)
        {
            AddSenses(build, tuning);
        }

        AddAI(build, tuning);
        if (tuning.SensesAfterAI)
        {
            AddSenses(build, tuning);
        }

        return root;
    }

    private static void AddSenses<TDriver, TMovement>(CreatureBuild<TDriver, TMovement> build, CreatureTuning<TDriver, TMovement> tuning)
        where TDriver : IStateHandlerAI, new()
        where TMovement : BehaviourMethods, new()
    {
        SceneObject senses = build.Root.AddChild(CreatureNames.Senses);
        for (int i = 0; i < tuning.Senses.Count; i++)
        {
            SensePart<TDriver> part = tuning.Senses[i];
            SceneObject volume = senses.AddChild(part.Name, part.Position);
            if (part.Layer is { } layer)
            {
                volume.Layer = layer;
            }

            volume.AddComponent(new SphereCollider { Radius = part.Radius, IsTrigger = true });
            volume.AddComponent(part.Forwarder(build.Driver));
        }
    }

    private static void AddAI<TDriver, TMovement>(CreatureBuild<TDriver, TMovement> build, CreatureTuning<TDriver, TMovement> tuning)
        where TDriver : IStateHandlerAI, new()
        where TMovement : BehaviourMethods, new()
    {
        SceneObject ai = build.Root.AddChild(CreatureNames.AI);
        TMovement movement = build.Movement;
        movement.navigation = build.Agent;
        movement.animator = build.Animator;
        ai.AddComponent(movement);
        for (int i = 0; i < tuning.DelayedCalls.Count; i++)
        {
            DelayedCallRunner.Prepare(movement, tuning.DelayedCalls[i]);
        }

        build.Driver.methods = movement;
        ai.AddComponent(build.Driver);

        ScareTuning s = tuning.Scare;
        build.Scare = ai.AddChild(CreatureNames.Scare).AddComponent(new ScaredAway
        {
            currentChance = s.MinChance,
            minChance = s.MinChance,
            chanceDropRate = s.ChanceDropRate,
            howFarAway = s.HowFarAway,
            runAwaySpeedBonus = s.RunAwaySpeedBonus,
        });

        for (int i = 0; i < tuning.States.Count; i++)
        {
            StatePart<TDriver, TMovement> state = tuning.States[i];
            ai.AddChild(state.Name).AddComponent(state.Make(build));
        }
    }
}
