/*
 * Covers a behaviour's lifecycle from two sides. The table tests call the move methods by hand on
 * a behaviour whose object is inactive, which At brings to the wanted stage, and compare the stage
 * reached or the refusal. The remaining tests let a World run frames while StageProbe or
 * PooledProbe notes the stage seen inside Awake, Start and OnDestroy. Destruction takes two steps,
 * a mark at Destroy and the rest at the end of the frame, and reusable copies go on to the pool.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;

namespace Reedwater.Engine.Tests.Core;

/// <summary>The stages a behaviour passes through, and the moves between them that the engine refuses.</summary>
public class LifecycleStageTests
{
    private const string Refused = "refused";

    // Columns: the stage a behaviour stands in, then what each move leaves it in ("+" when the move says a
    // call is now due, "-" when it says none is, "refused" when it throws), in the order of Moves below.
    public static TheoryData<Lifecycle, string[]> Table => new()
    {
        { Lifecycle.Attached, ["Created", Refused, "Attached-", "Attached-", "Destroyed", "Pooled", Refused] },
        { Lifecycle.Created, [Refused, "Running", "Destroying+", Refused, Refused, Refused, Refused] },
        { Lifecycle.Running, [Refused, Refused, "Destroying+", Refused, Refused, Refused, Refused] },
        { Lifecycle.Destroying, [Refused, Refused, "Destroying-", "Destroyed+", Refused, Refused, Refused] },
        { Lifecycle.Destroyed, [Refused, Refused, "Destroyed-", "Destroyed-", "Destroyed", "Pooled", Refused] },
        { Lifecycle.Pooled, [Refused, Refused, Refused, Refused, Refused, Refused, "Attached"] },
    };

    /// <summary>
    /// The order must match the columns of Table and the move numbers in the refusal test. Moves
    /// that report whether a call is due return that bool, and the others return null, which adds
    /// no sign to the outcome.
    /// </summary>
    private static readonly Func<Behaviour, bool?>[] Moves =
    [
        b => { b.MoveToCreated(); return null; },
        b => { b.MoveToRunning(); return null; },
        b => b.BeginDestroying(),
        b => b.FinishDestroying(),
        b => { b.MoveToRemoved(); return null; },
        b => { b.MoveToPool(); return null; },
        b => { b.MoveOutOfPool(b); return null; },
    ];

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_move_goes_only_from_the_stages_it_names(Lifecycle from, string[] expected)
    {
        for (int move = 0; move < Moves.Length; move++)
        {
            // A move changes the stage, so a fresh behaviour is made for each one. It is built
            // outside the try so that an exception during the setup is not taken for a refusal.
            Behaviour b = At(from);
            string outcome;
            try
            {
                bool? due = Moves[move](b);
                // For example, move 2 from Created ends in Destroying and returns true, giving
                // "Destroying+", while from Attached it leaves the stage alone and gives
                // "Attached-".
                outcome = b.Stage + (due switch { true => "+", false => "-", null => "" });
            }
            catch (InvalidOperationException)
            {
                // A refused move must throw before it changes anything.
                Assert.Equal(from, b.Stage);
                outcome = Refused;
            }

            Assert.True(expected[move] == outcome, $"move {move} from {from}: expected {expected[move]}, got {outcome}");
        }
    }

    // Columns: the stage, the move (its place in Moves), what the refusal says after "Probe on 'shelf' cannot go from ".
    [Theory]
    [InlineData(Lifecycle.Running, 5, "Running to Pooled (only from Attached or Destroyed)")]
    [InlineData(Lifecycle.Running, 0, "Running to Created (only from Attached)")]
    [InlineData(Lifecycle.Pooled, 2, "Pooled to Destroying (only from Created or Running)")]
    [InlineData(Lifecycle.Created, 4, "Created to Destroyed (only from Attached or Destroyed)")]
    [InlineData(Lifecycle.Created, 3, "Created to Destroyed (only from Destroying)")]
    public void A_refused_move_names_the_behaviour_its_object_and_both_stages(Lifecycle from, int move, string said)
    {
        // The expected text relies on At using a Probe on an object named 'shelf'. Moves 3 and 4
        // both lead to Destroyed, so the stages listed in brackets are what tells their refusals
        // apart.
        Behaviour b = At(from);

        var e = Assert.Throws<InvalidOperationException>(() => Moves[move](b));

        Assert.Equal("Probe on 'shelf' cannot go from " + said, e.Message);
    }

    [Fact]
    public void A_started_behaviour_passes_every_stage_and_a_never_created_one_goes_straight_to_destroyed()
    {
        var w = new World();
        StageProbe started = null!, sleeper = null!;
        w.Open(e =>
        {
            started = new SceneObject(e, "started").AddComponent<StageProbe>();
            var off = new SceneObject(e, "off");
            sleeper = off.AddComponent<StageProbe>();
            // Switched off before Open finishes, so the sleeper never gets its Awake and stays
            // Attached.
            off.SetActive(false);
        });
        w.Step();

        w.Engine.Destroy(started.SceneObject);
        w.Engine.Destroy(sleeper.SceneObject);
        // Destroy has only marked things so far: the started behaviour is owed an OnDestroy and
        // waits in Destroying, while the sleeper is owed nothing and keeps its stage until the
        // frame ends.
        Assert.Equal((Lifecycle.Destroying, Lifecycle.Attached), (started.Stage, sleeper.Stage));
        w.Step();

        // The stage is moved before the matching call runs, so Awake already sees Created and
        // OnDestroy already sees Destroyed.
        Assert.Equal(["Awake:Created", "Start:Running", "OnDestroy:Destroyed"], started.Seen);
        Assert.Empty(sleeper.Seen);
        Assert.Equal((Lifecycle.Destroyed, Lifecycle.Destroyed), (started.Stage, sleeper.Stage));
    }

    [Fact]
    public void A_behaviour_created_but_switched_off_gets_its_destroyed_call_without_ever_starting()
    {
        var w = new World();
        StageProbe idle = null!;
        w.Open(e =>
        {
            idle = new SceneObject(e, "idle").AddComponent<StageProbe>();
            // Disabling the behaviour holds back Start but not Awake, unlike an inactive object,
            // which holds back both. It is therefore Created and still owed an OnDestroy.
            idle.Enabled = false;
        });
        w.Step(2);
        Assert.Equal(Lifecycle.Created, idle.Stage);

        w.Engine.Destroy(idle);
        w.Step();

        Assert.Equal(["Awake:Created", "OnDestroy:Destroyed"], idle.Seen);
    }

    [Fact]
    public void A_behaviour_added_to_an_object_already_destroyed_goes_with_it_uncreated()
    {
        var w = new World();
        SceneObject doomed = null!;
        w.Open(e => doomed = new SceneObject(e, "doomed"));
        StageProbe late = null!;
        w.Engine.Destroy(doomed);
        // The object is already marked but not yet removed, so it still accepts a component. The
        // end of the frame must take the latecomer along and leave nothing behind in the engine's
        // list.
        late = doomed.AddComponent<StageProbe>();

        w.Step();

        Assert.Empty(late.Seen);
        Assert.True(late.IsDestroyed);
        Assert.Equal(Lifecycle.Destroyed, late.Stage);
        Assert.DoesNotContain(late, w.Engine.Behaviours);
    }

    [Fact]
    public void A_pooled_copy_is_set_aside_after_its_destroyed_call_and_lives_again_from_attached()
    {
        // The list is static and shared with the other pooling test, so it is emptied first.
        PooledProbe.Seen.Clear();
        var w = new World();
        var template = new Template("Bead", e =>
        {
            // A volume, so the physics world steps: a copy comes back only once the world has let it go.
            var bead = new SceneObject(e, "Bead");
            bead.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
            bead.AddComponent<PooledProbe>();
            return bead;
        })
        { Reusable = true };
        w.Open(_ => { });
        SceneObject first = w.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        PooledProbe probe = first.GetComponent<PooledProbe>()!;
        w.Step();

        w.Engine.Destroy(first);
        w.Step();
        // A reusable copy does not rest at Destroyed: by the end of the frame that destroyed it,
        // it has had its OnDestroy and moved on to Pooled.
        Assert.Equal(Lifecycle.Pooled, probe.Stage);
        Assert.Equal(1, w.Engine.Pool.CountPooled(template));
        // These frames give the physics world time to let go of the collider, without which the
        // next Instantiate could not hand back the same object.
        w.Step(3, 0.02f);

        SceneObject again = w.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        w.Step();

        // The second Awake and Start come from the same object, which shows that reuse goes back
        // to Attached and through creation again.
        Assert.Equal(["Awake:Created", "Start:Running", "OnDestroy:Destroyed", "Awake:Created", "Start:Running"], PooledProbe.Seen);
        Assert.Equal(Lifecycle.Running, probe.Stage);
    }

    [Fact]
    public void A_copy_made_ahead_is_set_aside_uncreated_and_is_created_only_when_taken()
    {
        PooledProbe.Seen.Clear();
        var w = new World();
        var template = new Template("Bead", e =>
        {
            // A volume, so the physics world steps: a copy comes back only once the world has let it go.
            var bead = new SceneObject(e, "Bead");
            bead.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
            bead.AddComponent<PooledProbe>();
            return bead;
        })
        { Reusable = true };
        w.Open(_ => { });

        // The reserved copy goes from Attached straight to Pooled. Had making it run Awake, the
        // list checked at the end would hold an extra entry.
        w.Engine.ReserveCopies(template, 1);
        w.Step();
        Assert.Equal(1, w.Engine.Pool.CountPooled(template));

        SceneObject taken = w.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        PooledProbe probe = taken.GetComponent<PooledProbe>()!;
        w.Step();

        Assert.Equal(["Awake:Created", "Start:Running"], PooledProbe.Seen);
        Assert.Equal(0, w.Engine.Pool.CountPooled(template));
    }

    // A behaviour on an object that stays inactive, so the engine itself never moves it, walked by hand to a stage.
    private static Behaviour At(Lifecycle stage)
    {
        var w = new World();
        Probe b = null!;
        w.Open(e =>
        {
            var shelf = new SceneObject(e, "shelf");
            // The engine creates no behaviour on an inactive object, so the stage changes only
            // through the calls below.
            shelf.SetActive(false);
            b = shelf.AddComponent(new Probe());
        });

        // Pooled is matched ahead of the range because it is one move from Attached, not a further
        // step after Destroyed. The range relies on the enum order Created, Running, Destroying,
        // Destroyed: asking for Destroying makes three moves. Attached matches no case and is left
        // as built.
        switch (stage)
        {
            case Lifecycle.Pooled:
                b.MoveToPool();
                break;
            case >= Lifecycle.Created:
                b.MoveToCreated();
                if (stage >= Lifecycle.Running)
                {
                    b.MoveToRunning();
                }

                if (stage >= Lifecycle.Destroying)
                {
                    b.BeginDestroying();
                }

                if (stage >= Lifecycle.Destroyed)
                {
                    b.FinishDestroying();
                }

                break;
        }

        // Confirms the walk arrived, so a wrong setup fails here and not as a puzzling outcome in
        // a test.
        Assert.Equal(stage, b.Stage);
        return b;
    }

    private sealed class StageProbe : Behaviour
    {
        /// <summary>
        /// Held per instance, so two probes in one world can be checked separately.
        /// </summary>
        public List<string> Seen { get; } = new();

        protected internal override void Awake() => Seen.Add("Awake:" + Stage);

        protected internal override void Start() => Seen.Add("Start:" + Stage);

        protected internal override void OnDestroy() => Seen.Add("OnDestroy:" + Stage);
    }

    // A copy's fields are put back as made when it is reused, so what it saw is kept outside it.
    private sealed class PooledProbe : Behaviour
    {
        public static readonly List<string> Seen = new();

        protected internal override void Awake() => Seen.Add("Awake:" + Stage);

        protected internal override void Start() => Seen.Add("Start:" + Stage);

        protected internal override void OnDestroy() => Seen.Add("OnDestroy:" + Stage);
    }
}
