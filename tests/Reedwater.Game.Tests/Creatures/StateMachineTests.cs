using System.Numerics;
using AI;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;

namespace Reedwater.Game.Tests.Creatures;

/// <summary>A state that writes what happens to it into a shared journal; its tick may run a step of the test's.</summary>
internal class JournalState : IState
{
    /// <summary>
    /// A and B are given the same list, so their entries stand in true call order. It has to be set
    /// when the state is made, since the overrides write to it unchecked.
    /// </summary>
    public List<string> journal = null!;

    public Action<JournalState>? onExecute;

    public BehaviourMethods Methods => methods;

    public SceneObject Ai => ai;

    public override void Enter() => journal.Add(Name + " enter");

    public override void Exit() => journal.Add(Name + " exit");

    public override void Execute()
    {
        journal.Add(Name + " execute");
        // Runs after the state's own entry is written, so whatever the step causes comes later in
        // the journal.
        onExecute?.Invoke(this);
    }

    public override void DetectionTriggerEntered(Collider other) => journal.Add(Name + " sees " + other.Name);

    public override void DetectionTriggerExited(Collider other) => journal.Add(Name + " loses " + other.Name);

    /// <summary>
    /// Bites have no override here, so BiteTriggerEntered leaves no entry.
    /// </summary>
    public override void MouthTriggerEntered(Collider other) => journal.Add(Name + " touches " + other.Name);
}

internal sealed class JournalDriver : IStateHandlerAI
{
    /// <summary>
    /// Must be set before Start runs, which makes it the current state and enters it.
    /// </summary>
    public IState first = null!;

    protected override void Start() => Initialize(first);
}

/// <summary>Plain roaming that counts its picks.</summary>
internal sealed class CountingMethods : BehaviourMethods
{
    public int Picks { get; private set; }

    public override void GotoNextPoint()
    {
        // Counts the call before the real pick, which still runs and sets a destination.
        Picks++;
        base.GotoNextPoint();
    }
}

/// <summary>
/// Closes the generic state over this test's driver and movement, to check that both typed
/// properties find the components on the parent.
/// </summary>
internal sealed class TypedState : CreatureState<JournalDriver, CountingMethods>
{
    public JournalDriver Driver => StateHandler;

    public CountingMethods Concrete => ConcreteMethods;
}

[Collection(SharedStoreCollection.Name)]
public class StateMachineTests
{
    private sealed record Creature(JournalDriver Driver, JournalState A, JournalState B, CountingMethods Methods, List<string> Journal);

    // A creature root with its agent, and "AI" with the driver, a counting plain roamer and the states A and B (A first).
    private static Creature Build(GameEngine e)
    {
        var journal = new List<string>();
        var root = new SceneObject(e, "Creature");
        NavAgent agent = root.AddComponent<NavAgent>();
        var waypoints = new SceneObject(e, "Waypoints");
        waypoints.AddChild("Waypoint", new Vector3(3f, 0f, 3f));
        SceneObject ai = root.AddChild(CreatureNames.AI);
        // Goes on the AI object ahead of the states, because each state takes its movement from
        // its parent and picks a destination when created.
        CountingMethods methods = ai.AddComponent(new CountingMethods { navigation = agent, wayPointContainer = waypoints.Transform });
        JournalState a = ai.AddChild("A").AddComponent(new JournalState { journal = journal });
        JournalState b = ai.AddChild("B").AddComponent(new JournalState { journal = journal });
        JournalDriver driver = ai.AddComponent(new JournalDriver { first = a, methods = methods });
        return new Creature(driver, a, b, methods, journal);
    }

    [Fact]
    public void A_change_leaves_the_old_state_before_entering_the_new_one_and_the_current_state_can_be_entered_again()
    {
        using var game = new GameHarness();
        Creature c = null!;
        CreatureRig.Open(game, (e, _) => c = Build(e));
        game.Step();
        // The first step both enters the starting state and ticks it.
        Assert.Equal(["A enter", "A execute"], c.Journal);

        c.Journal.Clear();
        c.Driver.ChangeState(c.B);
        // Changing to the current state is not skipped: B is left and entered again.
        c.Driver.ChangeState(c.B);
        game.Step();
        // B executes once, since both changes were made between ticks.
        Assert.Equal(["A exit", "B enter", "B exit", "B enter", "B execute"], c.Journal);
        Assert.Same(c.B, c.Driver.state);
    }

    [Fact]
    public void A_tick_that_changes_state_runs_on_inside_the_caller_and_the_next_tick_reaches_the_new_state()
    {
        using var game = new GameHarness();
        Creature c = null!;
        CreatureRig.Open(game, (e, _) => c = Build(e));
        game.Step();
        c.A.onExecute = s =>
        {
            // The change happens inside A's own tick, and the rest of this step still runs
            // although A is no longer current.
            c.Driver.ChangeState(c.B);
            c.Journal.Add("A goes on");
            c.Driver.ChangeState(c.A);
        };

        c.Journal.Clear();
        game.Step();
        // Neither B nor the re-entered A executes: a tick runs only the state that was current
        // when it began.
        Assert.Equal(["A execute", "A exit", "B enter", "A goes on", "B exit", "A enter"], c.Journal);
        Assert.Same(c.A, c.Driver.state);
    }

    [Fact]
    public void What_the_volumes_meet_goes_to_the_current_state_only()
    {
        using var game = new GameHarness();
        Creature c = null!;
        Collider stick = null!;
        CreatureRig.Open(game, (e, _) =>
        {
            c = Build(e);
            stick = new SceneObject(e, "Stick").AddComponent<SphereCollider>();
        });
        game.Step();
        // Moves off the starting state, so A's silence shows that calls follow the current state
        // and not the first one.
        c.Driver.ChangeState(c.B);
        c.Journal.Clear();

        // The driver is called directly, so the stick needs no real contact with any volume.
        c.Driver.DetectionTriggerEntered(stick);
        c.Driver.DetectionTriggerExited(stick);
        c.Driver.MouthTriggerEntered(stick);
        c.Driver.BiteTriggerEntered(stick);

        Assert.Equal(["B sees Stick", "B loses Stick", "B touches Stick"], c.Journal);
    }

    [Fact]
    public void Every_state_picks_a_destination_at_creation_and_takes_its_creature_from_its_parent()
    {
        using var game = new GameHarness();
        Creature c = null!;
        TypedState typed = null!;
        CreatureRig.Open(game, (e, _) =>
        {
            c = Build(e);
            // A third state under the same parent, which adds one more pick to those of A and B.
            typed = c.Methods.SceneObject.AddChild("Typed").AddComponent<TypedState>();
        });

        // Three states at creation, then the movement's own pick before its first frame.
        game.Step();
        Assert.Equal(4, c.Methods.Picks);
        Assert.Same(c.A.Ai, c.Methods.SceneObject);
        Assert.Same(c.Methods, c.A.Methods);
        Assert.Same(c.Driver, typed.Driver);
        Assert.Same(c.Methods, typed.Concrete);
        Assert.DoesNotContain("Fault", game.Log);
    }

    [Fact]
    public void A_state_whose_parent_has_no_movement_says_so()
    {
        using var game = new GameHarness();
        CreatureRig.Open(game, (e, _) =>
        {
            var ai = new SceneObject(e, CreatureNames.AI);
            // The parent carries no movement component, so the state's lookup at creation comes up
            // empty.
            ai.AddChild("Lost").AddComponent(new JournalState { journal = [] });
        });
        game.Step();

        // The failure shows up as one log line and does not reach the test as an exception.
        Assert.Single(game.Log, l => l == "Fault");
    }
}
