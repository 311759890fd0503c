using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using static Reedwater.Engine.Tests.Physics.PhysicsRig;

namespace Reedwater.Engine.Tests.Physics;

/// <summary>Taking the scene over into the simulation looks at what moved or changed, never at every still prop.</summary>
public class SyncTests
{
    private const int Props = 200;

    /// <summary>A swimmer (a kinematic ball moved by code) among still props, a parked body with a sense of its own, all settled.</summary>
    private static (PhysicsRig Rig, SceneObject Swimmer, SceneObject Parked, List<SceneObject> Props) Pond()
    {
        var rig = new PhysicsRig();
        var props = new List<SceneObject>();
        for (int i = 0; i < Props; i++)
        {
            SceneObject prop = rig.Object("Prop" + i, new Vector3(i % 20, 0f, i / 20));
            Box(prop, new Vector3(0.5f), trigger: i % 2 == 0);
            props.Add(prop);
        }

        SceneObject swimmer = rig.Object("Swimmer", new Vector3(-5f, 0f, 0f));
        Body(swimmer, kinematic: true);
        Sphere(swimmer, 0.3f);
        swimmer.AddComponent(new Mover { Velocity = new Vector3(0f, 0f, 1f) });

        SceneObject parked = rig.Object("Parked", new Vector3(-5f, 0f, -5f));
        Body(parked, kinematic: true);
        Sphere(rig.Object("Sense", Vector3.Zero, parked.Transform), 1f, trigger: true);
        rig.Run(3);
        parked.SetActive(false);
        rig.Run(3);
        return (rig, swimmer, parked, props);
    }

    // Columns: what happens before the step, most colliders the step may look at.
    [Theory]
    [InlineData("nothing", 1)]
    [InlineData("a prop moved", 2)]
    [InlineData("a prop switched off", 2)]
    [InlineData("a body comes back", 3)]
    [InlineData("a body put away", 1)]
    [InlineData("a body made", 3)]
    public void A_step_looks_only_at_what_moved_or_changed(string change, int most)
    {
        (PhysicsRig rig, SceneObject swimmer, SceneObject parked, List<SceneObject> props) = Pond();
        switch (change)
        {
            case "a prop moved":
                props[7].Transform.Position += new Vector3(0f, 0f, 0.1f);
                break;
            case "a prop switched off":
                props[7].GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "a body comes back":
                parked.SetActive(true);
                break;
            case "a body put away":
                swimmer.SetActive(false);
                break;
            case "a body made":
                Body(props[8], kinematic: true);
                Sphere(props[8], 0.2f);
                break;
        }

        rig.Run();
        Assert.InRange(rig.Engine.Physics.CollidersLookedAt, 0, most);
    }

    [Fact]
    public void Colliders_move_onto_a_body_made_under_them_and_back_to_fixed_when_it_goes()
    {
        (PhysicsRig rig, _, _, List<SceneObject> props) = Pond();
        SceneObject prop = props[0];
        SceneObject seen = rig.Object("Seen", new Vector3(0f, 0f, 3f));
        Sphere(seen, 0.2f, trigger: true);

        // Made a body, the prop's box rides on it and is carried along with it into the trigger ahead.
        RigidBody body = Body(prop, kinematic: true);
        prop.AddComponent(new Mover { Velocity = new Vector3(0f, 0f, 2f) });
        rig.RunUntil(() => rig.Of("Seen").Contains("Enter:Prop0"), 100);

        // The body removed, the box is fixed where it stands: it leaves nothing and is found there.
        rig.Run(5);
        prop.GetComponent<Mover>()!.Enabled = false;
        rig.Engine.Destroy(body);
        rig.Run(3);
        Vector3 at = prop.Transform.Position;
        var found = new List<Collider>();
        rig.Engine.Physics.OverlapSphere(at, 0.1f, found);
        Assert.Contains(prop.GetComponent<BoxCollider>()!, found);
        Assert.True(at.Z > 2f, $"carried only to {at}");
    }

    [Fact]
    public void The_collider_list_keeps_registration_order_through_removals_and_additions()
    {
        var rig = new PhysicsRig();
        var balls = new List<SphereCollider>();
        for (int i = 0; i < 6; i++)
        {
            balls.Add(Sphere(rig.Object("Ball" + i, new Vector3(i, 0f, 0f))));
        }

        rig.Run();
        rig.Engine.Destroy(balls[1].SceneObject);
        rig.Engine.Destroy(balls[4].SceneObject);
        rig.Run();
        SphereCollider late = Sphere(rig.Object("Late", Vector3.Zero));
        rig.Engine.Destroy(balls[0].SceneObject);
        rig.Run();

        Assert.Equal(["Ball2", "Ball3", "Ball5", "Late"], rig.Engine.Physics.Colliders.Select(c => c.Name));
        Assert.Same(late, rig.Engine.Physics.Colliders[^1]);
    }
}
