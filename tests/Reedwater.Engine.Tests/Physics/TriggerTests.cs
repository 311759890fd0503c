/*
 * Checks the enter, stay and leave events that triggers and the colliders meeting them receive.
 * The tests build a scene with PhysicsRig, step the engine, and compare the log with the exact
 * list expected for a receiver. The pattern they rely on is that the step which begins an overlap
 * gives an enter and a stay, later overlapping steps give one stay, and the step that finds it
 * over gives only a leave. The scenes cover movement by velocity and by code, switching off, child
 * colliders on a parent's body, changed parents and changed measures.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using static Reedwater.Engine.Tests.Physics.PhysicsRig;

namespace Reedwater.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The log of one whole visit: Visit("Duck", 2) is Enter:Duck, Stay:Duck, Stay:Duck, Exit:Duck.
    /// The number of stays equals the number of overlapping steps, since the entering step has a
    /// stay too.
    /// </summary>
    private static List<string> Visit(string other, int stays) => [$"Enter:{other}", .. Enumerable.Repeat($"Stay:{other}", stays), $"Exit:{other}"];

    [Fact]
    public void Stays_reach_a_listener_added_during_an_overlap_and_end_with_it()
    {
        var rig = new PhysicsRig();
        // Made directly and not through rig.Object, which would add an EventLog at once; here the
        // overlap must begin with nobody listening.
        var nest = new SceneObject(rig.Engine, "Nest");
        Sphere(nest, 1f, trigger: true);
        var duck = new SceneObject(rig.Engine, "Duck");
        Body(duck, kinematic: true);
        Sphere(duck, 0.5f);
        rig.Run(2);

        // Neither side listened when the pair began; a listener joins one side, then goes.
        EventLog late = nest.AddComponent(new EventLog(rig.Events));
        rig.Run(2);
        // Two stays and no enter: a late listener is not told of a beginning it missed.
        Assert.Equal(["Stay:Duck", "Stay:Duck"], rig.Of("Nest"));

        // Only the listener is destroyed. The nest and its trigger remain, so the overlap goes on
        // unheard and no leave is logged.
        rig.Engine.Destroy(late);
        rig.Run(3);
        Assert.Equal(["Stay:Duck", "Stay:Duck"], rig.Of("Nest"));
        Assert.Empty(rig.Of("Duck"));
    }

    [Fact]
    public void A_body_swimming_through_a_trigger_enters_once_stays_every_overlapping_step_and_leaves_once()
    {
        var rig = new PhysicsRig();
        Box(rig.Object("Gate", Vector3.Zero), Vector3.One, trigger: true);
        // The odd 0.05 keeps the duck's centre off x = -1 and x = 1, where the shapes would just
        // touch and rounding would decide the count of stays.
        SceneObject duck = rig.Object("Duck", new Vector3(-3.05f, 0f, 0f));
        Body(duck).Velocity = new Vector3(5f, 0f, 0f);
        Sphere(duck, 0.5f);

        rig.Run(80);

        // Centres 0.1 apart per step, overlapping while |x| < 1: x = -0.95 ... 0.95 is 20 steps.
        Assert.Equal(Visit("Duck", 20), rig.Of("Gate"));
        Assert.Equal(Visit("Gate", 20), rig.Of("Duck"));
    }

    // Columns: how the creature gets in and out, whether it is kinematic (else dynamic, standing still).
    [Theory]
    [InlineData("glide", true)]
    [InlineData("teleport", true)]
    [InlineData("teleport", false)]
    [InlineData("move the trigger", true)]
    public void Objects_moved_by_code_meet_a_fixed_trigger_on_the_next_step(string how, bool kinematic)
    {
        var rig = new PhysicsRig();
        SceneObject nest = rig.Object("Nest", Vector3.Zero);
        Box(nest, new Vector3(2f), trigger: true);
        SceneObject beaver = rig.Object("Beaver", new Vector3(-5.05f, 0f, 0f));
        Body(beaver, kinematic);
        Sphere(beaver, 0.5f);
        rig.Run(3);
        // Nothing overlaps yet, so the events that follow can only come from the move made below.
        Assert.Empty(rig.Events);

        if (how == "glide")
        {
            beaver.AddComponent<Mover>().Velocity = new Vector3(5f, 0f, 0f);
            rig.Run(80);

            // Moved before each step, overlapping while |x| < 1.5: 30 steps.
            Assert.Equal(Visit("Beaver", 30), rig.Of("Nest"));
            return;
        }

        // Either side may be the one that moves: the beaver jumps into the nest, or the nest onto
        // the beaver. The other stays where it is, and the same events are expected.
        Transform moved = how == "teleport" ? beaver.Transform : nest.Transform;
        Vector3 home = moved.Position;
        moved.Position = how == "teleport" ? new Vector3(0.3f, 0f, 0f) : beaver.Transform.Position;
        rig.Run();
        Assert.Equal(["Enter:Beaver", "Stay:Beaver"], rig.Of("Nest"));
        Assert.Equal(["Enter:Nest", "Stay:Nest"], rig.Of("Beaver"));

        // The second overlapping step, which makes two stays in all. Going home then brings one
        // leave, and the remaining steps add nothing.
        rig.Run();
        moved.Position = home;
        rig.Run(3);
        Assert.Equal(Visit("Beaver", 2), rig.Of("Nest"));
        Assert.Equal(Visit("Nest", 2), rig.Of("Beaver"));
    }

    // Columns: what is switched off, whether that side still hears its own leave, whether it can be switched back on.
    [Theory]
    [InlineData("disable the trigger", true, true)]
    [InlineData("disable the body's collider", true, true)]
    [InlineData("deactivate the trigger's object", false, true)]
    [InlineData("deactivate the body's object", false, true)]
    [InlineData("destroy the trigger's object", false, false)]
    [InlineData("destroy the body's object", false, false)]
    public void Switching_a_collider_off_makes_its_pairs_leave(string how, bool ownSideHearsIt, bool canReturn)
    {
        var rig = new PhysicsRig();
        SceneObject nest = rig.Object("Nest", Vector3.Zero);
        BoxCollider trigger = Box(nest, new Vector3(2f), trigger: true);
        SceneObject duck = rig.Object("Duck", new Vector3(0.2f, 0f, 0f));
        Body(duck);
        SphereCollider solid = Sphere(duck);
        rig.Run(2);
        Assert.Equal(["Enter:Duck", "Stay:Duck", "Stay:Duck"], rig.Of("Nest"));
        rig.Events.Clear();

        // Picks the side from the wording of the case: the names that contain "trigger" switch off
        // the nest, the others the duck. A new case must keep to this wording, and to "disable" or
        // "deactivate" as its first word unless it destroys the object.
        bool offIsTrigger = how.Contains("trigger", StringComparison.Ordinal);
        SceneObject off = offIsTrigger ? nest : duck;
        Collider offCollider = offIsTrigger ? trigger : solid;
        (string offName, string otherName) = offIsTrigger ? ("Nest", "Duck") : ("Duck", "Nest");
        Action switchOn = () => { };
        if (how.StartsWith("disable", StringComparison.Ordinal))
        {
            // Only the collider goes off. Its object stays active, so its own log still hears the
            // leave, unlike that of a deactivated or destroyed object.
            offCollider.Enabled = false;
            switchOn = () => offCollider.Enabled = true;
        }
        else if (how.StartsWith("deactivate", StringComparison.Ordinal))
        {
            off.SetActive(false);
            switchOn = () => off.SetActive(true);
        }
        else
        {
            rig.Engine.Destroy(off);
        }

        rig.Run(3);
        // The side left behind hears one leave, however the other vanished, and no repeat in the
        // three steps.
        Assert.Equal([$"Exit:{offName}"], rig.Of(otherName));
        Assert.Equal(ownSideHearsIt ? [$"Exit:{otherName}"] : [], rig.Of(offName));

        if (canReturn)
        {
            rig.Events.Clear();
            switchOn();
            rig.Run();
            Assert.Equal([$"Enter:{offName}", $"Stay:{offName}"], rig.Of(otherName));
        }
    }

    [Fact]
    public void A_collider_switched_off_during_a_stay_gets_no_more_stays_that_step_and_leaves_on_the_next()
    {
        var rig = new PhysicsRig();
        SceneObject duck = rig.Object("Duck", Vector3.Zero);
        Body(duck);
        SceneObject cone = rig.Object("Cone", new Vector3(0f, 0f, 2f), duck.Transform);
        // Reaches from x = -1 to 1 and from z = 1 to 3, so it holds both the frog and the stick
        // from the first step.
        BoxCollider coneCollider = Box(cone, new Vector3(2f), trigger: true);
        Sphere(rig.Object("Frog", new Vector3(-0.5f, 0f, 2f)), 0.3f);
        Sphere(rig.Object("Stick", new Vector3(0.5f, 0f, 2f)), 0.3f);

        // The cone handles the first collider it meets and switches itself off, as the quack does.
        cone.GetComponent<EventLog>()!.OnStay = _ => coneCollider.Enabled = false;
        rig.Run(3);

        // Both enters come before the first stay, so switching off in that stay cannot undo the
        // stick's enter. The stick's stay is dropped, and both leaves follow on the next step.
        Assert.Equal(["Enter:Frog", "Enter:Stick", "Stay:Frog", "Exit:Frog", "Exit:Stick"], rig.Of("Cone"));
        // The frog still gets its stay, although the cone went off while handling the same pair: a
        // pair's stay reaches both sides.
        Assert.Equal(["Enter:Cone", "Stay:Cone", "Exit:Cone"], rig.Of("Frog"));
        Assert.Equal(["Enter:Cone", "Exit:Cone"], rig.Of("Stick"));
    }

    [Fact]
    public void Triggers_meet_triggers_but_never_the_colliders_of_their_own_body()
    {
        var rig = new PhysicsRig();
        SceneObject duck = rig.Object("Duck", Vector3.Zero);
        Body(duck);
        Sphere(duck, 0.5f);
        Box(rig.Object("Cone", new Vector3(0f, 0f, 1f), duck.Transform), new Vector3(1f, 1f, 2f), trigger: true);

        SceneObject frog = rig.Object("Frog", new Vector3(0f, 0f, 2.6f));
        Body(frog, kinematic: true);
        Sphere(frog, 0.4f);
        // Centred at z = 2.3 with radius 0.5, it starts at 1.8 and dips into the cone, which ends
        // at z = 2. The frog's own ball starts at 2.2 and stays clear. Cone and duck overlap, as
        // do scare and frog, but each of these pairs shares a body and must stay silent.
        Sphere(rig.Object("Scare", new Vector3(0f, 0f, -0.3f), frog.Transform), 0.5f, trigger: true);

        rig.Run();

        Assert.Equal(["Enter:Scare", "Stay:Scare"], rig.Of("Cone"));
        Assert.Equal(["Enter:Cone", "Stay:Cone"], rig.Of("Scare"));
        Assert.Empty(rig.Of("Duck"));
        Assert.Empty(rig.Of("Frog"));
    }

    [Fact]
    public void A_child_trigger_rides_on_its_parents_body_at_its_offset_and_turns_with_it()
    {
        var rig = new PhysicsRig();
        SceneObject duck = rig.Object("Duck", Vector3.Zero);
        RigidBody body = Body(duck);
        Sphere(duck, 0.4f);
        Sphere(rig.Object("Bill", new Vector3(0f, 0f, 2f), duck.Transform), 0.3f, trigger: true);
        Box(rig.Object("Pea", new Vector3(0f, 0f, 2.6f)), new Vector3(0.4f), trigger: true);

        body.Velocity = new Vector3(0f, 0f, 1f);
        // The duck moves 0.02 a step. Stopping on the very step of the enter leaves room for just
        // one stay before the turn.
        rig.RunUntil(() => rig.Count("Pea", "Enter:Bill") == 1);

        // The bill reaches the pea when its centre passes z = 2.1: the duck has moved only 0.1.
        Assert.InRange(duck.Transform.Position.Z, 0.1f, 0.16f);
        body.Velocity = Vector3.Zero;

        // Turned round, the bill points away from the pea.
        duck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        rig.Run();
        Assert.Equal(["Enter:Pea", "Stay:Pea", "Exit:Pea"], rig.Of("Bill"));
        // Events go to the object that holds the trigger, not to the parent whose body carries it.
        Assert.Empty(rig.Of("Duck"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_child_trigger_switched_on_meets_where_it_then_is_on_its_body(bool movedWhileOff)
    {
        // A quack-like reach ahead of a duck, off from the start (its shapes are made while it is off).
        var rig = new PhysicsRig();
        SceneObject duck = rig.Object("Duck", Vector3.Zero);
        Body(duck, kinematic: true);
        Sphere(duck, 0.4f);
        SceneObject cone = rig.Object("Cone", new Vector3(0f, 0f, 2f), duck.Transform);
        SphereCollider reach = Sphere(cone, 0.5f, trigger: true);
        // Switched off before the first step, so the reach has met nothing when the duck moves.
        // Where it starts, at z = 2 ahead of the origin, neither ball is near, so an old position
        // would give no enter at all.
        reach.Enabled = false;
        Sphere(rig.Object("Ahead", new Vector3(-4f, 0f, 2f)), 0.2f, trigger: true);
        Sphere(rig.Object("Aside", new Vector3(-2f, 0f, 0f)), 0.2f, trigger: true);
        rig.Run(2);

        // The duck swims off and turns while the reach is off; the reach may be hung elsewhere on it meanwhile.
        duck.Transform.SetPositionAndRotation(new Vector3(-2f, 0f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f));
        if (movedWhileOff)
        {
            cone.Transform.LocalPosition = new Vector3(-2f, 0f, 0f);
        }

        rig.Run();
        Assert.Empty(rig.Of("Cone"));
        reach.Enabled = true;
        rig.Run();
        // The quarter turn takes the offset (0, 0, 2) to (-2, 0, 0), which from the duck at (-2,
        // 0, 2) is Ahead at (-4, 0, 2). The moved offset (-2, 0, 0) becomes (0, 0, -2), which is
        // Aside at (-2, 0, 0).
        Assert.Equal([movedWhileOff ? "Enter:Aside" : "Enter:Ahead"], rig.Of("Cone").Where(e => !e.StartsWith("Stay:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_collider_hung_under_a_body_moves_with_it_and_stays_put_when_hung_back()
    {
        var rig = new PhysicsRig();
        SceneObject duck = rig.Object("Duck", Vector3.Zero);
        RigidBody body = Body(duck);
        SceneObject carried = rig.Object("Carried", Vector3.Zero, duck.Transform);
        SceneObject stick = rig.Object("Stick", new Vector3(0f, 0f, 10f));
        Sphere(stick, 0.2f, trigger: true);
        SceneObject marker = rig.Object("Marker", new Vector3(6f, 0f, 0f));
        // The marker needs a body of its own: once dropped, the stick is a fixed trigger, and two
        // fixed triggers do not meet.
        Body(marker, kinematic: true);
        Box(marker, new Vector3(0.5f), trigger: true);
        rig.Run();

        // The stick hangs two levels below the duck, under an object without a collider, and must
        // still ride on the duck's body.
        stick.Transform.SetParent(carried.Transform, worldPositionStays: false);
        stick.Transform.LocalPosition = Vector3.Zero;
        body.Velocity = new Vector3(5f, 0f, 0f);
        rig.RunUntil(() => rig.Count("Marker", "Enter:Stick") == 1);

        // Dropped back into the pond: scenery again, it stays in the marker while the duck swims on.
        stick.Transform.SetParent(null);
        rig.Run(30);
        // One stay from the entering step and 30 from the run. The duck covers 3 units in that
        // run, from about 5.6 to 8.6.
        Assert.Equal(["Enter:Stick", .. Enumerable.Repeat("Stay:Stick", 31)], rig.Of("Marker"));
        Assert.InRange(duck.Transform.Position.X, 8f, 10f);
    }

    // A crowd of fixed triggers overlapping one another: they never meet each other (also when code moves one
    // onto another), while a body crossing them meets each one it touches, once in and once out.
    [Fact]
    public void A_body_crossing_a_crowd_of_overlapping_fixed_triggers_meets_each_one_it_touches_and_they_never_meet_each_other()
    {
        var rig = new PhysicsRig();
        const int Side = 12;
        for (int i = 0; i < Side; i++)
        {
            for (int j = 0; j < Side; j++)
            {
                Box(rig.Object($"Stick{i}_{j}", new Vector3(i * 0.3f, 0f, j * 0.3f)), new Vector3(0.5f, 0.5f, 0.9f), trigger: true);
            }
        }

        rig.Run(3);
        Assert.Empty(rig.Events);
        // Lands exactly on Stick5_5, to show that a move by code does not make fixed triggers meet
        // either.
        rig.Engine.Find("Stick0_0")!.Transform.Position = new Vector3(1.5f, 0f, 1.5f);
        rig.Run(3);
        Assert.Empty(rig.Events);

        // A small creature swims along z = 0.9, through every box whose middle lies nearer than half a unit (rows 2 to 4).
        SceneObject beaver = rig.Object("Beaver", new Vector3(-2f, 0f, 0.9f));
        Body(beaver, kinematic: true);
        Sphere(beaver, 0.05f);
        beaver.AddComponent<Mover>().Velocity = new Vector3(5f, 0f, 0f);
        rig.Run(120);

        // Starts at 1 because Stick0_0 has left its place, so the rule below does not hold for the
        // whole of row 0.
        for (int i = 1; i < Side; i++)
        {
            for (int j = 0; j < Side; j++)
            {
                List<string> got = rig.Of($"Stick{i}_{j}");
                // Half the box's depth plus the beaver's radius. For j = 2 and 4 the gap is 0.3
                // and for j = 3 it is 0; for j = 1 and 5 it is 0.6, a miss.
                if (MathF.Abs(0.9f - j * 0.3f) < 0.45f + 0.05f)
                {
                    Assert.True(got.Count >= 3, $"Stick{i}_{j} got {string.Join(", ", got)}");
                    Assert.Equal(["Enter:Beaver", "Exit:Beaver"], got.Where(e => !e.StartsWith("Stay", StringComparison.Ordinal)).ToList());
                }
                else
                {
                    Assert.Empty(got);
                }
            }
        }

        // A line with ":Stick" names a stick as the other side, so only the beaver may have
        // received one.
        Assert.DoesNotContain(rig.Events, e => e.Contains(":Stick", StringComparison.Ordinal) && !e.StartsWith("Beaver", StringComparison.Ordinal));
    }

    // The quack cone's case: a trigger riding on the duck's body at an offset changes its measures in play.
    [Theory]
    [InlineData("sphere radius")]
    [InlineData("box size")]
    [InlineData("object scale")]
    [InlineData("centre")]
    [InlineData("fixed sphere radius")]
    public void A_collider_given_new_measures_meets_at_them_and_no_longer_at_the_old(string how)
    {
        var rig = new PhysicsRig();
        bool onBody = !how.StartsWith("fixed", StringComparison.Ordinal);
        SceneObject duck = rig.Object("Duck", Vector3.Zero);
        if (onBody)
        {
            Body(duck, kinematic: true);
        }

        SceneObject cone = onBody ? rig.Object("Cone", new Vector3(0f, 0f, 2f), duck.Transform) : rig.Object("Cone", new Vector3(0f, 0f, 2f));
        Collider reach = how == "box size" ? Box(cone, new Vector3(2f), trigger: true) : Sphere(cone, 1f, trigger: true);
        // The frog's near edge is at z = 4.2. The small cone ends at z = 3; the large one ends at
        // 4.5, or at 5 when its centre is shifted, so each change of measure crosses the frog's
        // edge.
        SceneObject frog = rig.Object("Frog", new Vector3(0f, 0f, 4.5f));
        // This body lets the pair meet in the "fixed" case too, where the cone has none.
        Body(frog, kinematic: true);
        Sphere(frog, 0.3f);
        rig.Run(2);
        Assert.Empty(rig.Of("Frog"));

        void Measure(bool large)
        {
            switch (how)
            {
                case "box size":
                    ((BoxCollider)reach).Size = new Vector3(large ? 5f : 2f);
                    break;
                case "object scale":
                    cone.Transform.LocalScale = new Vector3(large ? 2.5f : 1f);
                    break;
                case "centre":
                    reach.Center = new Vector3(0f, 0f, large ? 2f : 0f);
                    break;
                // Serves both sphere radius cases, on the duck's body and fixed.
                default:
                    ((SphereCollider)reach).Radius = large ? 2.5f : 1f;
                    break;
            }
        }

        Measure(large: true);
        rig.Run(2);
        Assert.Equal(["Enter:Cone", "Stay:Cone", "Stay:Cone"], rig.Of("Frog"));

        rig.Events.Clear();
        Measure(large: false);
        rig.Run(2);
        Assert.Equal(["Exit:Cone"], rig.Of("Frog"));

        // And back again: the kept shape grows a second time.
        rig.Events.Clear();
        Measure(large: true);
        rig.Run();
        Assert.Equal(["Enter:Cone", "Stay:Cone"], rig.Of("Frog"));
    }
}
