/*
 * Builds a made-up creature, the newt, from a tuning record and checks that the shared template
 * gives it all the parts other code looks up by name. The small classes here are its movement,
 * driver, one state and one sense; the record's callbacks create them and the template wires them
 * together. A touch goes from the sense to the driver and on to the current state, which remembers
 * it. The driver enters its state on its first frame, so the wiring can be checked before a step
 * but the behaviour only after one.
 */
using System.Numerics;
using AI;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Game.Builders.Actors;

namespace Reedwater.Game.Tests.Creatures;

/// <summary>A newt's movement: reach-tested roaming, nothing of its own.</summary>
internal sealed class NewtMethods : ReachTestedMethods
{
}

/// <summary>A newt's driver: it starts roaming.</summary>
internal sealed class StateHandlerNewt : IStateHandlerAI
{
    /// <summary>
    /// Filled by the States entry of the tuning while the creature is built. It has to be set
    /// before Start runs, since Start makes it the first state.
    /// </summary>
    public RoamingStateNewt roaming = null!;

    protected override void Start() => Initialize(roaming);
}

/// <summary>The newt roams, and remembers the last thing it saw.</summary>
internal sealed class RoamingStateNewt : CreatureState<StateHandlerNewt, NewtMethods>
{
    /// <summary>
    /// Stays null until something enters the detection volume; a later touch replaces an earlier
    /// one.
    /// </summary>
    public Collider? seen;

    public override void Enter() => ConcreteMethods.StartMovement();

    /// <summary>
    /// Picks a new point only on arrival, so the newt keeps one goal until it gets there.
    /// </summary>
    public override void Execute()
    {
        if (ConcreteMethods.HasReachedDestination())
        {
            ConcreteMethods.GotoNextPoint();
        }
    }

    public override void DetectionTriggerEntered(Collider other) => seen = other;
}

internal sealed class NewtDetection : Behaviour
{
    public StateHandlerNewt handler = null!;

    protected override void OnTriggerEnter(Collider other) => handler.DetectionTriggerEntered(other);
}

/// <summary>A creature that is none of the game's, made from a tuning record alone, as a newcomer adds one.</summary>
[Collection(SharedStoreCollection.Name)]
public class CreatureTemplateTests
{
    /// <summary>
    /// A fresh tuning for each call. The body callback can be replaced, which lets a test build a
    /// creature with its tagged collider in the wrong place while the rest stays valid.
    /// </summary>
    private static CreatureTuning<StateHandlerNewt, NewtMethods> Newt(Action<CreatureBuild<StateHandlerNewt, NewtMethods>>? body = null) => new()
    {
        Name = "Newt",
        Tag = "Newt",
        Agent = new(Speed: 2f, Acceleration: 0f, AngularSpeed: 720f, Radius: 0.2f, AvoidanceMask: CreatureNames.CreatureLayer),
        Kinematic = true,
        Model = root => root.AddChild("Model"),
        Body = body ?? (n => n.AddTagged("Body", new SphereCollider { Radius = 0.2f, IsTrigger = true })),
        Senses = [new("Detection", Radius: 2f, Position: new Vector3(0f, 0f, 0.5f), h => new NewtDetection { handler = h })],
        Scare = new(MinChance: 7f, ChanceDropRate: 0.5f, HowFarAway: 3f, RunAwaySpeedBonus: 1f),
        Movement = () => new NewtMethods { randomSwimRadius = 4f },
        States = [new("Roaming", n => n.Driver.roaming = new RoamingStateNewt())],
    };

    [Fact]
    public void A_creature_made_from_its_tuning_alone_has_the_tree_the_quack_and_its_states_look_up_and_roams()
    {
        using var game = new GameHarness();
        Template newt = CreatureTemplate.Of(Newt());
        SceneObject root = null!;
        // The newt is made inside the level's build callback, so it belongs to the opened scene
        // and the mesh is already in place for its agent.
        CreatureRig.Open(game, (e, _) => root = e.Instantiate(newt, new Vector3(2f, 0f, 0f), Quaternion.Identity));

        Assert.Equal("Newt", root.Name);
        NavAgent agent = root.GetComponent<NavAgent>()!;
        // The tuning gives only the avoidance mask. The layer comes from the template, which puts
        // the newt among the creatures that others steer round.
        Assert.Equal((2f, 0.2f, CreatureNames.CreatureLayer, CreatureNames.CreatureLayer), (agent.Speed, agent.Radius, agent.AvoidanceLayer, agent.AvoidanceMask));
        Assert.True(root.GetComponent<RigidBody>()!.IsKinematic);

        // The quack takes the tagged collider's sibling "AI", and its "Scare".
        Transform body = root.Transform.Find("Body")!;
        Assert.Equal("Newt", body.SceneObject.Tag);
        Transform ai = body.Parent!.Find(CreatureNames.AI)!;
        ScaredAway scare = ai.Find(CreatureNames.Scare)!.SceneObject.GetComponent<ScaredAway>()!;
        // The current chance starts at the minimum, so 7 is expected twice.
        Assert.Equal((7f, 7f, 0.5f, 3f, 1f), (scare.currentChance, scare.minChance, scare.chanceDropRate, scare.howFarAway, scare.runAwaySpeedBonus));

        StateHandlerNewt driver = ai.SceneObject.GetComponent<StateHandlerNewt>()!;
        NewtMethods movement = ai.SceneObject.GetComponent<NewtMethods>()!;
        // The driver, the movement and the root's agent and animator have to be the same
        // instances, not merely present, or orders given by a state would move something else.
        Assert.Same(movement, driver.methods);
        Assert.Same(agent, movement.navigation);
        Assert.Same(root.GetComponent<AnimationController>(), movement.animator);
        Assert.Same(ai.Find("Roaming")!.SceneObject, driver.roaming.SceneObject);

        Transform detection = root.Transform.Find(CreatureNames.Senses)!.Find("Detection")!;
        Assert.Equal(2f, detection.SceneObject.GetComponent<SphereCollider>()!.Radius);
        Assert.Same(driver, detection.SceneObject.GetComponent<NewtDetection>()!.handler);

        game.Step();
        Assert.Same(driver.roaming, driver.state);
        // 120 frames are enough for the newt to leave its starting point; where it goes does not
        // matter.
        game.Step(120);
        Assert.NotEqual(new Vector3(2f, 0f, 0f), root.Transform.Position);

        // What enters its senses reaches the state it is in.
        SceneObject toucher = CreatureRig.AddToucher(game.Engine, "Stone", "Untagged", root.Transform.Position);
        Assert.True(game.RunUntil(() => driver.roaming.seen is not null, 10));
        Assert.Same(toucher, driver.roaming.seen!.SceneObject);
    }

    [Fact]
    public void A_creature_with_no_tagged_body_under_its_root_is_refused_by_name()
    {
        using var game = new GameHarness();
        // Tagged, but a level too deep: the quack looks beside "AI".
        CreatureTuning<StateHandlerNewt, NewtMethods> hidden = Newt(n =>
        {
            SceneObject shell = n.Root.AddChild("Shell");
            SceneObject body = shell.AddChild("Body");
            body.Tag = n.Tag;
            body.AddComponent(new SphereCollider());
        });

        InvalidOperationException refused = null!;
        // The exception is caught inside the build callback, so the level still opens normally and
        // the message can be checked afterwards.
        CreatureRig.Open(game, (e, _) => refused = Assert.Throws<InvalidOperationException>(() => CreatureTemplate.Build(e, hidden)));
        // The message must carry the creature's name in quotes, so that whoever wrote the tuning
        // can tell which one was refused.
        Assert.Contains("\"Newt\"", refused.Message);
    }
}
