/*
 * Tests when contacts are reported, to whom and how often. Objects made by the rig carry an
 * EventLog that records messages such as "Begin:Wall", and rig.Of returns those of one named
 * object, so both sides of a contact can be compared. Obstacle supplies the thing to hit, and the
 * tests then drive a ball or a kinematic body and read the logs after running steps. Logs add up
 * over a test, so later expectations include the earlier entries.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using static Reedwater.Engine.Tests.Physics.PhysicsRig;

namespace Reedwater.Engine.Tests.Physics;

public class CollisionTests
{
    /// <summary>Builds the obstacle the ball is driven at along +x; its near face is at x = 2.</summary>
    private static void Obstacle(PhysicsRig rig, string kind)
    {
        switch (kind)
        {
            case "box":
                Box(rig.Object("Wall", new Vector3(2.5f, 0f, 0f)), new Vector3(1f, 2f, 6f));
                break;
            case "mesh seam":
                // An inward ring of radius 2: the ball meets it where two quads share an edge.
                var ring = RingWall(2f, segments: 16);
                // The ball starts inside the ring, so the triangles are turned to face inward,
                // towards it.
                FlipWinding(ring);
                rig.Object("Wall", Vector3.Zero).AddComponent<MeshCollider>().SharedMesh = ring;
                break;
            default:
                // Reached by "kinematic box" and by any other unlisted kind. Centred at 2.5 and 1
                // thick, the box has its near face at 2.
                SceneObject log = rig.Object("Wall", new Vector3(2.5f, 0f, 0f));
                Body(log, kinematic: true);
                Box(log, new Vector3(1f, 2f, 6f));
                break;
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh seam")]
    [InlineData("kinematic box")]
    public void A_contact_begins_once_for_both_sides_however_long_it_is_held_and_again_after_parting(string kind)
    {
        var rig = new PhysicsRig();
        Obstacle(rig, kind);
        SceneObject ball = rig.Object("Ball", Vector3.Zero);
        RigidBody body = Body(ball);
        // With height and rotation frozen, the ball cannot climb or roll off the obstacle and
        // break the contact by itself.
        body.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        Sphere(ball, 0.5f);

        void Push(Vector3 velocityChange, int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                body.AddForce(velocityChange, ForceMode.VelocityChange);
                rig.Run();
            }
        }

        // The push is renewed at each of the 100 steps to keep the ball pressed on. With a radius
        // of 0.5 and the face at 2 it should rest near 1.5, and the long hold must still log one
        // beginning.
        Push(new Vector3(0.2f, 0f, 0f), 100);
        Assert.Equal(["Begin:Wall"], rig.Of("Ball"));
        Assert.Equal(["Begin:Ball"], rig.Of("Wall"));
        Assert.InRange(ball.Transform.Position.X, 1.3f, 1.55f);

        // The normal points from the other collider toward the one told.
        Collision onBall = ball.GetComponent<EventLog>()!.Collisions[0];
        Assert.True(Vector3.Dot(onBall.Normal, -Vector3.UnitX) > 0.9f, $"normal on the ball {onBall.Normal}");
        Assert.InRange(onBall.Point.X, 1.3f, 2.1f);
        Collision onWall = rig.Engine.Find("Wall")!.GetComponent<EventLog>()!.Collisions[0];
        Assert.True(Vector3.Dot(onWall.Normal, Vector3.UnitX) > 0.9f, $"normal on the wall {onWall.Normal}");

        // Leftover speed is cleared first, so the ten small pushes back open a gap. Clearing it
        // again lets the ball wait apart for five steps, and the return then counts as a new
        // contact.
        body.Velocity = Vector3.Zero;
        Push(new Vector3(-0.1f, 0f, 0f), 10);
        body.Velocity = Vector3.Zero;
        rig.Run(5);
        Push(new Vector3(0.2f, 0f, 0f), 30);
        Assert.Equal(["Begin:Wall", "Begin:Wall"], rig.Of("Ball"));
        Assert.Equal(["Begin:Ball", "Begin:Ball"], rig.Of("Wall"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_made_against_a_wall_is_told_of_that_wall_once_at_its_first_step(bool madeInPlay)
    {
        // Made with the wall or steps later, the ball's first step is also the step its store of contacts is
        // made in: that tells of nothing, and the real contact begins once.
        var rig = new PhysicsRig();
        Obstacle(rig, "box");
        if (madeInPlay)
        {
            rig.Run(3);
        }

        // The ball reaches x = 2.1 and so begins 0.1 deep in the wall: the contact exists from its
        // first step, without any approach.
        SceneObject ball = rig.Object("Ball", new Vector3(1.6f, 0f, 0f));
        Body(ball).UseGravity = false;
        Sphere(ball, 0.5f);
        rig.Run();
        Assert.Equal(["Begin:Wall"], rig.Of("Ball"));
        Assert.Equal(["Begin:Ball"], rig.Of("Wall"));
        rig.Run(10);
        Assert.Equal(["Begin:Wall"], rig.Of("Ball"));
        Assert.True(ball.Transform.Position.X < 1.6f, $"pushed out of the wall: {ball.Transform.Position}");
    }

    [Fact]
    public void Fixed_scenery_and_kinematic_bodies_never_collide_with_each_other()
    {
        var rig = new PhysicsRig();
        Box(rig.Object("Rock", Vector3.Zero), Vector3.One);
        SceneObject beaver = rig.Object("Beaver", new Vector3(-3f, 0f, 0f));
        Body(beaver, kinematic: true);
        Sphere(beaver);
        beaver.AddComponent<Mover>().Velocity = new Vector3(3f, 0f, 0f);

        rig.Run(100);

        Assert.Empty(rig.Events);
        // At speed 3 for 2 seconds the beaver goes from -3 to 3, straight through the rock at the
        // origin, so arriving on time shows that nothing held it back.
        Assert.Equal(3f, beaver.Transform.Position.X, 3);
    }
}
