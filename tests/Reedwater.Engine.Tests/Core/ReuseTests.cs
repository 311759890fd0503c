/*
 * Checks that a copy handed out again by the pool behaves like one freshly built from its
 * template. The tests share one cycle: instantiate, run frames, disturb the copy, destroy it, run
 * more frames, instantiate again, then compare. The frames after the destroy matter, since the
 * pool offers a copy again only once the ticks and the physics step have seen it gone. Templates
 * are static, while engines and their pools are made inside each test. The small behaviours at the
 * end supply fields to reset and a call log, PodLife.Calls, which a test must set before creating
 * pods and clear when done.
 */
using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Navigation;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;
using Reedwater.Engine.Tests.Physics;

namespace Reedwater.Engine.Tests.Core;

public class ReuseTests
{
    /// <summary>
    /// The callback does nothing, so playing this clip moves no transform and a case can look at
    /// the player's state alone.
    /// </summary>
    private static readonly AnimationClip Bob = new("bob", 1f, (_, _) => { });
    /// <summary>
    /// One shared instance, so the mesh case can check by reference that the template's own mesh is
    /// back, not merely an equal one.
    /// </summary>
    private static readonly Mesh Look = new() { Name = "look" };

    /// <summary>A pea-like copy: a trigger ball, a clip, a look in a child, and a behaviour with fields of every kind.</summary>
    private static readonly Template Pod = new("Pod", e =>
    {
        // The tag, layer, radius, centre, speed and child scale set in this template are the
        // literals that Cases expects after reuse; changing one here means changing its case too.
        var pod = new SceneObject(e, "Pod") { Tag = "Pod", Layer = 3 };
        pod.AddComponent(new SphereCollider { Radius = 0.4f, IsTrigger = true, Center = new Vector3(0f, 0.1f, 0f) });
        pod.AddComponent(new ClipPlayer { Clip = Bob, Speed = 2f });
        pod.AddComponent<PodLife>();
        // Look has to stay the first child, because the Child helper fetches it by index 0.
        SceneObject look = pod.AddChild("Look", new Vector3(0f, 0.2f, 0f));
        look.Transform.LocalScale = new Vector3(1.5f);
        look.AddComponent(new MeshFilter { Mesh = Look });
        look.AddComponent(new MeshRenderer { Colors = [Color.White] });
        return pod;
    })
    { Reusable = true };

    /// <summary>A creature-like copy: an agent, a kinematic body, an animator, and a behaviour with a path of its own.</summary>
    private static readonly Template Critter = new("Critter", e =>
    {
        var critter = new SceneObject(e, "Critter");
        // The speed of 1.5 is what the agent speed case expects back after setting 9.
        critter.AddComponent(new NavAgent { Speed = 1.5f, Radius = 0.3f });
        critter.AddComponent(new RigidBody { IsKinematic = true });
        critter.AddComponent<AnimationController>();
        critter.AddComponent<Roamer>();
        return critter;
    })
    { Reusable = true };

    /// <summary>A loose ball: a dynamic body with a solid sphere.</summary>
    private static readonly Template Loose = new("Ball", e =>
    {
        var ball = new SceneObject(e, "Ball");
        // Without gravity a ball at rest stays exactly where it is put, which the test of a reused
        // body relies on when it compares positions for equality after five frames.
        ball.AddComponent(new RigidBody { UseGravity = false });
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        return ball;
    })
    { Reusable = true };

    /// <summary>A frog-like copy: a dynamic body, a solid skin a little ahead of it and a wide sense, both in children.</summary>
    private static readonly Template Frogling = new("Frogling", e =>
    {
        var frog = new SceneObject(e, "Frogling");
        frog.AddComponent(new RigidBody { UseGravity = false });
        // The skin sits half a unit along Z, so it shows which way the frog faces: a quarter turn
        // about Y carries that offset from (0, 0, 0.5) to (0.5, 0, 0), ahead of a frog thrown
        // along X.
        SceneObject skin = frog.AddChild("Skin", new Vector3(0f, 0f, 0.5f));
        skin.AddComponent(new SphereCollider { Radius = 0.5f });
        SceneObject sense = frog.AddChild("Sense", Vector3.Zero);
        sense.AddComponent(new SphereCollider { Radius = 1.5f, IsTrigger = true });
        return frog;
    })
    { Reusable = true };

    // What play may change on a copy, and how a new copy has it: each one is changed, the copy is used up and taken again.
    public static TheoryData<string> Changes => new()
    {
        "name", "tag", "layer", "switched off", "inactive child", "moved child", "field", "field with initializer", "reference found at creation",
        "collider off", "collider resized", "collider solid", "collider moved", "clip playing", "clip speed", "mesh", "colours", "renderer off",
        "agent speed", "agent path", "body kinematic", "animator trigger", "path of its own",
    };

    /// <summary>
    /// Pairs what play does to a copy with the check that the next life shows nothing of it. The
    /// keys must match the names in Changes: a name without an entry here fails on the lookup, and
    /// an entry missing from Changes is not run.
    /// </summary>
    private static readonly Dictionary<string, (Action<SceneObject> Change, Action<SceneObject> AsNew)> Cases = new()
    {
        ["name"] = (o => o.Name = "Eaten", o => Assert.Equal("Pod", o.Name)),
        ["tag"] = (o => o.Tag = "Gone", o => Assert.Equal("Pod", o.Tag)),
        ["layer"] = (o => o.Layer = 5, o => Assert.Equal(3, o.Layer)),
        ["switched off"] = (o => Life(o).Enabled = false, o => Assert.True(Life(o).Enabled)),
        ["inactive child"] = (o => Child(o).SetActive(false), o => Assert.True(Child(o).ActiveInHierarchy)),
        ["moved child"] = (o => Child(o).Transform.LocalScale = Vector3.One, o => Assert.Equal(new Vector3(1.5f), Child(o).Transform.LocalScale)),
        ["field"] = (o => Life(o).bites = 9, o => Assert.Equal(0, Life(o).bites)),
        ["field with initializer"] = (o => Life(o).worth = 0.5f, o => Assert.Equal(2f, Life(o).worth)),
        ["reference found at creation"] = (o => Life(o).found = null, o => Assert.Same(o.GetComponent<SphereCollider>(), Life(o).found)),
        ["collider off"] = (o => Ball(o).Enabled = false, o => Assert.True(Ball(o).Enabled)),
        ["collider resized"] = (o => Ball(o).Radius = 2f, o => Assert.Equal(0.4f, Ball(o).Radius)),
        ["collider solid"] = (o => Ball(o).IsTrigger = false, o => Assert.True(Ball(o).IsTrigger)),
        ["collider moved"] = (o => Ball(o).Center = Vector3.Zero, o => Assert.Equal(new Vector3(0f, 0.1f, 0f), Ball(o).Center)),
        ["clip playing"] = (o => o.GetComponent<ClipPlayer>()!.Play(), o => Assert.False(o.GetComponent<ClipPlayer>()!.IsPlaying)),
        ["clip speed"] = (o => o.GetComponent<ClipPlayer>()!.Speed = 1f, o => Assert.Equal(2f, o.GetComponent<ClipPlayer>()!.Speed)),
        ["mesh"] = (o => Child(o).GetComponent<MeshFilter>()!.Mesh = null, o => Assert.Same(Look, Child(o).GetComponent<MeshFilter>()!.Mesh)),
        ["colours"] = (o => Child(o).GetComponent<MeshRenderer>()!.Colors = [Color.Black], o => Assert.Equal([Color.White], Child(o).GetComponent<MeshRenderer>()!.Colors)),
        ["renderer off"] = (o => Child(o).GetComponent<MeshRenderer>()!.Enabled = false, o => Assert.True(Child(o).GetComponent<MeshRenderer>()!.Enabled)),
        ["agent speed"] = (o => Agent(o).Speed = 9f, o => Assert.Equal(1.5f, Agent(o).Speed)),
        ["agent path"] = (o => Agent(o).SetPath(Roamer.Straight()), o => Assert.False(Agent(o).HasPath)),
        ["body kinematic"] = (o => o.GetComponent<RigidBody>()!.IsKinematic = false, o => Assert.True(o.GetComponent<RigidBody>()!.IsKinematic)),
        ["animator trigger"] = (o => o.GetComponent<AnimationController>()!.SetTrigger(7), o => Assert.False(o.GetComponent<AnimationController>()!.IsTriggerSet(7))),
        ["path of its own"] = (o => o.GetComponent<Roamer>()!.path.CopyFrom(Roamer.Straight()), o => Assert.Equal(0, o.GetComponent<Roamer>()!.path.CornerCount)),
    };

    /// <summary>
    /// Picks the template by the first word of the case name, so "agent path" runs on a Critter and
    /// "clip speed" on a Pod. A new case that needs a Critter component must start with one of
    /// these four prefixes, or its helpers will look for that component on a Pod and get null.
    /// </summary>
    private static Template TemplateFor(string change) => change.StartsWith("agent", StringComparison.Ordinal) || change.StartsWith("body", StringComparison.Ordinal)
        || change.StartsWith("animator", StringComparison.Ordinal) || change.StartsWith("path", StringComparison.Ordinal) ? Critter : Pod;

    /// <summary>
    /// Runs one case through two lives of the same object. The new state is checked after a frame
    /// of the second life, so it includes what Awake and Start do to the copy as well as what the
    /// pool puts back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_copy_taken_again_is_as_the_template_made_it(string change)
    {
        var rig = new PhysicsRig();
        Template template = TemplateFor(change);
        SceneObject first = rig.Engine.Instantiate(template, new Vector3(1f, 0f, 1f), Quaternion.Identity);
        rig.Run();
        // The change comes after a frame has run, so it lands on a copy already awake and started,
        // and its own startup cannot overwrite it.
        Cases[change].Change(first);
        rig.Engine.Destroy(first);
        rig.Run(3);

        // The second position differs from the first on both X and Z, so a transform left over
        // from the first life would show.
        SceneObject again = rig.Engine.Instantiate(template, new Vector3(-3f, 0f, 2f), Quaternion.Identity);
        rig.Run();

        // Without this check the test could pass on a newly built copy, which would satisfy every
        // case without anything having been reset.
        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        Assert.Equal(new Vector3(-3f, 0f, 2f), again.Transform.Position);
        Cases[change].AsNew(again);
    }

    /// <summary>
    /// Compares the callbacks of both lives through one list that the pod and an older-by-then
    /// recorder write to, so their interleaving shows the place each has in the update order.
    /// </summary>
    [Fact]
    public void A_reused_copy_lives_again_in_the_order_a_new_one_would()
    {
        var rig = new PhysicsRig();
        var calls = new List<string>();
        // Set before the pod exists, so that its first Awake is logged. The log is static, hence
        // the finally block: a failed assertion must not leave later pods writing to this list.
        PodLife.Calls = calls;
        try
        {
            SceneObject pod = rig.Engine.Instantiate(Pod);
            rig.Run();
            var other = new SceneObject(rig.Engine, "Other");
            other.AddComponent(new Recorder(calls, "other"));
            rig.Run();
            // Leaves a five-second call pending at the destroy. If it survived into the second
            // life, the long run further down could log Later.
            Life(pod).Invoke(nameof(PodLife.Later), 5f);
            rig.Engine.Destroy(pod);
            rig.Run(2);
            rig.Run();
            // Traced by frame: the first gives Start and Update, the second Update and
            // other.Update. In the frame after Destroy the pod no longer updates, and OnDestroy
            // follows the recorder's tick. The last two frames hold only the recorder.
            Assert.Equal(["Awake", "Start", "Update", "Update", "other.Update", "other.Update", "OnDestroy", "other.Update", "other.Update"], calls);

            calls.Clear();
            Assert.Same(pod, rig.Engine.Instantiate(Pod));
            rig.Run(400);

            // Created and started again, and now ticking after the older behaviour, as a new copy would; the call it
            // had waiting went with its first life.
            Assert.Equal(["Awake", "Start", "other.Update", "Update"], calls.Take(4));
            Assert.DoesNotContain("Later", calls);
            // The first life had already counted one start, so 1 here means the field went back to
            // 0 before Start ran again; 2 would mean it was carried over.
            Assert.Equal(1, Life(pod).starts);
        }
        finally
        {
            PodLife.Calls = null;
        }
    }

    /// <summary>
    /// The engine's lists start as first, second. A reused copy must join at the end, giving
    /// second, first; keeping its old slot would change the order in which agents, bodies and
    /// colliders are handled compared with a new copy.
    /// </summary>
    [Fact]
    public void A_reused_creature_moves_and_is_pushed_last_as_a_new_one_would()
    {
        var rig = new PhysicsRig();
        SceneObject first = rig.Engine.Instantiate(Critter);
        SceneObject second = rig.Engine.Instantiate(Critter);
        SceneObject firstPod = rig.Engine.Instantiate(Pod);
        SceneObject secondPod = rig.Engine.Instantiate(Pod);
        rig.Run();
        rig.Engine.Destroy(first);
        rig.Engine.Destroy(firstPod);
        rig.Run(3);

        Assert.Same(first, rig.Engine.Instantiate(Critter));
        Assert.Same(firstPod, rig.Engine.Instantiate(Pod));
        rig.Run();
        Assert.Equal([Agent(second), Agent(first)], rig.Engine.Navigation.Agents);
        Assert.Equal([second.GetComponent<RigidBody>()!, first.GetComponent<RigidBody>()!], rig.Engine.Physics.Bodies);
        Assert.Equal([Ball(secondPod), Ball(firstPod)], rig.Engine.Physics.Colliders);
    }

    /// <summary>
    /// Destroys the ball while it is moving, spinning and has just touched the wall, so that
    /// velocity, spin and an open contact are all there to leak into the next life.
    /// </summary>
    [Fact]
    public void A_reused_body_starts_still_and_free_of_what_it_last_touched()
    {
        var rig = new PhysicsRig();
        SceneObject wall = rig.Object("Wall", new Vector3(3f, 0f, 0f));
        PhysicsRig.Box(wall, new Vector3(1f, 4f, 4f));
        SceneObject ball = rig.Engine.Instantiate(Loose, Vector3.Zero, Quaternion.Identity);
        RigidBody body = ball.GetComponent<RigidBody>()!;
        rig.Run();
        body.Velocity = new Vector3(20f, 0f, 5f);
        body.AngularVelocity = new Vector3(0f, 3f, 0f);
        rig.RunUntil(() => rig.Events.Contains("Wall:Begin:Ball"));
        rig.Engine.Destroy(ball);
        rig.Run(3);

        // Taken again far from the wall: it stays where it is put, still, and meets nothing from its first life.
        Assert.Same(ball, rig.Engine.Instantiate(Loose, new Vector3(-10f, 0f, 0f), Quaternion.Identity));
        // Drops what the first life and its removal reported, so any event found after the next
        // five frames belongs to the second life.
        rig.Events.Clear();
        rig.Run(5);
        Assert.Equal(new Vector3(-10f, 0f, 0f), ball.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.Empty(rig.Events);

        // Thrown again, it flies and meets the wall as a new ball would.
        body.Velocity = new Vector3(20f, 0f, 0f);
        rig.RunUntil(() => rig.Events.Contains("Wall:Begin:Ball"), 100);
        // The ball set out from x = -10 towards a wall centred at x = 3, so being past 1 shows it
        // really flew there and the event is not a leftover contact.
        Assert.True(ball.Transform.Position.X > 1f);
    }

    [Fact]
    public void Copies_made_ahead_wait_unseen_and_are_taken_at_once()
    {
        var rig = new PhysicsRig();
        var calls = new List<string>();
        PodLife.Calls = calls;
        try
        {
            // One duck where the template makes its copies, one where a copy is taken to.
            SceneObject watcher = rig.Object("Watcher", Vector3.Zero);
            PhysicsRig.Body(watcher, kinematic: true);
            PhysicsRig.Sphere(watcher, 0.5f);
            SceneObject duck = rig.Object("Duck", new Vector3(2f, 0f, 0f));
            PhysicsRig.Body(duck, kinematic: true);
            PhysicsRig.Sphere(duck, 0.5f);
            // Asking twice for 2 still leaves 2 in the pool: the number is a level to fill up to,
            // not an amount to add.
            rig.Engine.ReserveCopies(Pod, 2);
            rig.Engine.ReserveCopies(Pod, 2);
            rig.Run();
            Assert.Equal(2, rig.Engine.Pool.CountPooled(Pod));
            Assert.Empty(calls);
            Assert.Null(rig.Engine.FindWithTag("Pod"));
            Assert.Empty(rig.Engine.Behaviours.OfType<PodLife>());

            SceneObject pod = rig.Engine.Instantiate(Pod, new Vector3(2f, 0f, 0f), Quaternion.Identity);
            rig.Run();
            Assert.Equal(1, rig.Engine.Pool.CountPooled(Pod));
            // Taking a copy made ahead counts as a reuse even though it has had no earlier life.
            Assert.Equal(1, rig.Engine.ReusedCopies);
            Assert.Equal(["Awake", "Start", "Update"], calls);
            Assert.Same(pod, rig.Engine.FindWithTag("Pod"));

            // Their volumes were made ahead, off: nothing met them while they waited, the one taken meets where it is put.
            rig.Run();
            // The watcher at the origin would overlap any waiting pod whose volume was on. The pod
            // taken to x = 2 is out of its reach, as the radii 0.5 and 0.4 add up to well under 2.
            Assert.Empty(rig.Of("Watcher"));
            Assert.Equal(["Enter:Pod"], Meetings(rig));
        }
        finally
        {
            PodLife.Calls = null;
        }
    }

    /// <summary>
    /// Plays the same throw twice, once with the frog made ahead and once built on the spot, and
    /// requires identical results. Setup order and frame counts must stay the same in both runs, or
    /// the comparison would measure that difference instead.
    /// </summary>
    [Fact]
    public void A_body_made_ahead_meets_nothing_while_it_waits_and_meets_as_a_new_one_once_taken()
    {
        List<string> Throw(bool madeAhead)
        {
            var rig = new PhysicsRig();

            // The watcher sits where the template makes its copies, within the sense's reach; the wall is ahead.
            // Both get their shapes at the first step, after the copy is made ahead.
            SceneObject watcher = rig.Object("Watcher", new Vector3(0f, 0f, 1.5f));
            PhysicsRig.Body(watcher, kinematic: true);
            PhysicsRig.Sphere(watcher, 0.5f);
            SceneObject wall = rig.Object("Wall", new Vector3(4f, 0f, 0f));
            PhysicsRig.Box(wall, new Vector3(1f, 4f, 4f));
            if (madeAhead)
            {
                rig.Engine.ReserveCopies(Frogling, 1);
            }

            rig.Run(3);
            // The sense's radius of 1.5 and the watcher's 0.5 reach 2 together, while the watcher
            // is only 1.5 away, so a waiting frog with its sense switched on would have raised an
            // event by now.
            Assert.Empty(rig.Events);

            // Taken turned a quarter round, so the skin leads towards the wall, and thrown past the watcher.
            SceneObject frog = rig.Engine.Instantiate(Frogling, new Vector3(-3f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
            // Confirms that the two runs really take different routes; if both built a new frog,
            // the comparison would prove nothing.
            Assert.Equal(madeAhead ? 1 : 0, rig.Engine.ReusedCopies);
            rig.Run();
            frog.GetComponent<RigidBody>()!.Velocity = new Vector3(8f, 0f, 0f);
            int steps = rig.RunUntil(() => rig.Events.Contains("Wall:Begin:Skin"));
            rig.Run(5);
            // Step count and final position are added as text, so one list comparison covers what
            // was met, when the wall was reached and where the frog ended up.
            return [.. rig.Events.Where(e => !e.Contains(":Stay:", StringComparison.Ordinal)), $"{steps} steps", $"at {frog.Transform.Position}"];
        }

        // To the last bit: the bounce off the wall shows a shape numbered or placed otherwise than a new copy's.
        List<string> madeAhead = Throw(madeAhead: true);
        Assert.Equal(Throw(madeAhead: false), madeAhead);
        // Guards against two runs that agree only because the sense met nothing. Passing x = 0,
        // the frog is 1.5 from the watcher, inside their joint reach of 2.
        Assert.Contains("Watcher:Enter:Sense", madeAhead);
    }

    [Fact]
    public void A_copy_set_aside_is_out_of_counts_finds_tags_ticks_and_the_physics_world()
    {
        var rig = new PhysicsRig();
        var holder = new SceneObject(rig.Engine, "Holder");
        SceneObject pod = rig.Engine.Instantiate(Pod, Vector3.Zero, Quaternion.Identity, holder.Transform);
        SceneObject kept = rig.Engine.Instantiate(Pod, new Vector3(20f, 0f, 0f), Quaternion.Identity, holder.Transform);
        SceneObject duck = rig.Object("Duck", new Vector3(0f, 0f, 3f));
        PhysicsRig.Body(duck, kinematic: true);
        PhysicsRig.Sphere(duck, 0.5f);
        rig.Run();
        rig.Engine.Destroy(pod);
        rig.Run();
        // Read after the frame that removed the pod, so the later comparison catches any tick
        // while it is set aside.
        int ticks = Life(pod).updates;

        Assert.Equal(1, holder.Transform.ChildCount);
        // With the first pod gone from the holder, the remaining one moves down to index 0.
        Assert.Same(kept.Transform, holder.Transform.GetChild(0));
        Assert.Same(kept, rig.Engine.FindWithTag("Pod"));
        var tagged = new List<SceneObject>();
        rig.Engine.FindAllWithTag("Pod", tagged);
        Assert.Equal([kept], tagged);
        rig.Engine.Destroy(kept);
        rig.Run();
        Assert.Null(rig.Engine.Find("Pod"));
        // The child is looked up too, since a copy set aside has to drop out of name lookups with
        // its whole subtree.
        Assert.Null(rig.Engine.Find("Look"));
        Assert.DoesNotContain(Life(pod), rig.Engine.Behaviours);
        Assert.True(pod.IsDestroyed, "a holder of the copy still sees it gone");

        // The duck swims through where the copy lay: nothing is there.
        duck.Transform.Position = Vector3.Zero;
        rig.Run(3);
        Assert.Empty(rig.Of("Duck"));
        Assert.Equal(ticks, Life(pod).updates);
        Assert.Equal(2, rig.Engine.Pool.CountPooled(Pod));
    }

    [Fact]
    public void A_copy_comes_back_only_after_every_tick_and_the_physics_world_have_seen_it_gone()
    {
        var rig = new PhysicsRig();
        SceneObject pod = rig.Engine.Instantiate(Pod);
        Taker taker = new SceneObject(rig.Engine, "Taker").AddComponent(new Taker { Template = Pod });
        rig.Run();
        rig.Engine.Destroy(pod);
        // No frame has passed since the destroy, so the pool has nothing to offer and a second pod
        // is built.
        Assert.NotSame(pod, rig.Engine.Instantiate(Pod));
        rig.Run();

        // Set aside now; the next frame's physics step comes before its frame ticks: too early.
        taker.Armed = true;
        rig.Run();
        // Needed before the next check, which would also pass if the taker had taken nothing.
        Assert.NotNull(taker.Taken);
        Assert.NotSame(pod, taker.Taken);

        // Once that frame's ticks have all run, it comes back.
        Assert.Same(pod, rig.Engine.Instantiate(Pod));

        // With the clock stopped no physics step lets its pairs go: it waits.
        SceneObject second = rig.Engine.Instantiate(Pod);
        rig.Run();
        rig.Engine.Destroy(second);
        rig.Engine.Time.TimeScale = 0f;
        rig.Run(5);
        Assert.NotSame(second, rig.Engine.Instantiate(Pod));
    }

    [Fact]
    public void A_reused_copy_meets_again_where_it_is_put()
    {
        var rig = new PhysicsRig();
        SceneObject duck = rig.Object("Duck", Vector3.Zero);
        PhysicsRig.Body(duck, kinematic: true);
        PhysicsRig.Sphere(duck, 0.5f);
        SceneObject pod = rig.Engine.Instantiate(Pod, Vector3.Zero, Quaternion.Identity);
        rig.Run(2);
        rig.Engine.Destroy(pod);
        rig.Run(3);
        // Destroying the pod while it overlaps the duck still reports an Exit, so the first life
        // closes its own meeting.
        Assert.Equal(["Enter:Pod", "Exit:Pod"], Meetings(rig));

        // Taken again at the same spot: one new meeting, nothing stale from its first life.
        Assert.Same(pod, rig.Engine.Instantiate(Pod, Vector3.Zero, Quaternion.Identity));
        rig.Run(2);
        Assert.Equal(["Enter:Pod", "Exit:Pod", "Enter:Pod"], Meetings(rig));
        Assert.Equal(1, Life(pod).meetings);
    }

    /// <summary>
    /// Refusal happens when a copy is first asked for, not when the template is created, and the
    /// message names the field or component at fault. The pod at the end is a different matter: it
    /// is accepted, but discarded on removal.
    /// </summary>
    [Fact]
    public void Copies_that_cannot_start_afresh_are_refused_or_removed_for_good()
    {
        var rig = new PhysicsRig();
        var hoarder = new Template("Hoarder", e =>
        {
            var obj = new SceneObject(e, "Hoarder");
            obj.AddComponent<Hoarder>();
            return obj;
        })
        { Reusable = true };
        var ex = Assert.Throws<NotSupportedException>(() => rig.Engine.Instantiate(hoarder));
        Assert.Contains("Hoarder.seen", ex.Message, StringComparison.Ordinal);

        // An engine component that cannot be put back as made (a mesh collider's cooked shape) is refused by name.
        var rock = new Template("Rock", e =>
        {
            var obj = new SceneObject(e, "Rock");
            obj.AddComponent(new MeshCollider());
            return obj;
        })
        { Reusable = true };
        ex = Assert.Throws<NotSupportedException>(() => rig.Engine.Instantiate(rock));
        Assert.Contains("its MeshCollider cannot be reset", ex.Message, StringComparison.Ordinal);

        // A path is emptied on reuse only where it is kept as a path; held as anything else it could be anyone's.
        var drifter = new Template("Drifter", e =>
        {
            var obj = new SceneObject(e, "Drifter");
            obj.AddComponent<Drifter>();
            return obj;
        })
        { Reusable = true };
        ex = Assert.Throws<NotSupportedException>(() => rig.Engine.Instantiate(drifter));
        Assert.Contains("Drifter.route", ex.Message, StringComparison.Ordinal);

        // A copy something was added to is not the template's any more: it goes for good.
        SceneObject pod = rig.Engine.Instantiate(Pod);
        pod.AddChild("Extra");
        rig.Run();
        rig.Engine.Destroy(pod);
        rig.Run(3);
        Assert.Equal(0, rig.Engine.Pool.CountPooled(Pod));
        Assert.NotSame(pod, rig.Engine.Instantiate(Pod));
    }

    /// <summary>
    /// The plain copy has no collider or body, so no physics world comes into being and there is no
    /// step to wait for. That differs from a stopped clock in a scene with physics, where the copy
    /// is held back.
    /// </summary>
    [Fact]
    public void A_copy_is_reused_in_a_scene_with_no_physics_at_all_once_a_frame_has_seen_it_gone()
    {
        var w = new World();
        var plain = new Template("Plain", e =>
        {
            var obj = new SceneObject(e, "Plain");
            obj.AddComponent<PodLife>();
            return obj;
        })
        { Reusable = true };
        w.Open(_ => { });
        SceneObject first = w.Engine.Instantiate(plain);
        w.Step();
        w.Engine.Destroy(first);
        w.Step();

        Assert.False(w.Engine.Physics.HasWorld);
        w.Step();
        Assert.Same(first, w.Engine.Instantiate(plain));
    }

    [Fact]
    public void Copies_set_aside_outlive_a_scene_load_and_none_are_kept_with_reuse_off()
    {
        var rig = new PhysicsRig();
        SceneObject pod = rig.Engine.Instantiate(Pod);
        rig.Run();
        rig.Engine.Destroy(pod);
        rig.Run(2);
        Assert.Equal(1, rig.Engine.Pool.CountPooled(Pod));

        rig.Engine.Scenes.Open("Next", _ => { });
        rig.Run();
        SceneObject again = rig.Engine.Instantiate(Pod);
        Assert.Same(pod, again);
        // The pod was set aside in the earlier scene, so it must be moved to the active one when
        // taken, or it would belong to a scene no longer open.
        Assert.Same(rig.Engine.Scenes.ActiveScene, again.Scene);
        Assert.Same(again, rig.Engine.FindWithTag("Pod"));

        var off = new GameEngine(new EngineOptions { Seed = 1, RethrowExceptions = true, ReuseCopies = false, DataDirectory = Path.GetTempPath() });
        off.Scenes.Open("Off", _ => { });
        SceneObject built = off.Instantiate(Pod);
        off.Frame(PhysicsRig.Step);
        off.Destroy(built);
        off.Frame(PhysicsRig.Step);
        Assert.Equal(0, off.Pool.CountPooled(Pod));
        // Gives the copy a further frame, so that getting a different object afterwards comes from
        // reuse being off and not from asking too soon.
        off.Frame(PhysicsRig.Step);
        Assert.NotSame(built, off.Instantiate(Pod));
    }

    /// <summary>
    /// What the duck met and left, in order. Stay entries are dropped so the expected lists do not
    /// depend on how many steps an overlap lasts.
    /// </summary>
    private static List<string> Meetings(PhysicsRig rig) => [.. rig.Of("Duck").Where(e => !e.StartsWith("Stay", StringComparison.Ordinal))];

    private static PodLife Life(SceneObject pod) => pod.GetComponent<PodLife>()!;

    private static SceneObject Child(SceneObject pod) => pod.Transform.GetChild(0).SceneObject;

    private static NavAgent Agent(SceneObject critter) => critter.GetComponent<NavAgent>()!;

    private static SphereCollider Ball(SceneObject pod) => pod.GetComponent<SphereCollider>()!;
}

/// <summary>The pod's own behaviour: fields as the game's behaviours have them.</summary>
internal sealed class PodLife : Behaviour
{
    /// <summary>
    /// Null outside the tests that record, which turns each logging call into a no-op. Entries
    /// carry no label, so pods alive together cannot be told apart in it.
    /// </summary>
    public static List<string>? Calls;

    public int bites;
    public float worth = 2f;
    public Collider? found;
    public int starts;
    public int updates;
    public int meetings;

    public void Later() => Calls?.Add("Later");

    protected internal override void Awake()
    {
        // Runs again in each life, so a reference cleared in play is found anew on the reused
        // copy.
        found = GetComponent<SphereCollider>();
        Calls?.Add("Awake");
    }

    protected internal override void Start()
    {
        starts++;
        Calls?.Add("Start");
    }

    protected internal override void Update()
    {
        updates++;
        Calls?.Add("Update");
    }

    protected internal override void OnTriggerEnter(Collider other) => meetings++;

    protected internal override void OnDestroy() => Calls?.Add("OnDestroy");
}

/// <summary>Keeps a path of its own, as a roaming creature does.</summary>
internal sealed class Roamer : Behaviour
{
    /// <summary>
    /// Assignable, yet accepted for reuse because it is declared as a path: the pool empties it,
    /// and the case expects a corner count of 0.
    /// </summary>
    public NavMeshPath path = new();

    /// <summary>
    /// Builds a new two-corner path, marked complete, on every call, so one case cannot alter the
    /// path another one uses.
    /// </summary>
    public static NavMeshPath Straight()
    {
        var p = new NavMeshPath();
        p.Add(Vector3.Zero);
        p.Add(Vector3.UnitX);
        p.Status = NavMeshPathStatus.PathComplete;
        return p;
    }
}

/// <summary>Keeps a list it fills: a reused copy could not start afresh with it.</summary>
internal sealed class Hoarder : Behaviour
{
    /// <summary>
    /// Not readonly, unlike the lists in Keeper, which are accepted and come back empty; this one
    /// is refused as Hoarder.seen.
    /// </summary>
    public List<string> seen = new();
}

internal sealed class Drifter : Behaviour
{
    /// <summary>
    /// Holds the same kind of object as Roamer's path, but the declared type is object, and that is
    /// enough for the template to be refused.
    /// </summary>
    public object route = new NavMeshPath();
}

/// <summary>Takes a copy in its physics step once armed.</summary>
internal sealed class Taker : Behaviour
{
    /// <summary>
    /// Must be set before Armed, since the physics step passes it straight to Instantiate.
    /// </summary>
    public Template Template { get; set; } = null!;

    public bool Armed { get; set; }

    public SceneObject? Taken { get; private set; }

    protected internal override void FixedUpdate()
    {
        // The null check limits it to one copy, however many physics steps follow while it stays
        // armed.
        if (Armed && Taken is null)
        {
            Taken = Engine.Instantiate(Template);
        }
    }
}

/// <summary>
/// Writes to the list it is given; sharing that list with PodLife.Calls is what makes the order
/// between the two behaviours visible.
/// </summary>
internal sealed class Recorder(List<string> calls, string label) : Behaviour
{
    protected internal override void Update() => calls.Add(label + ".Update");
}
