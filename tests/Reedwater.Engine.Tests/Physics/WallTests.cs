/*
 * Tests that a mesh wall stops a body or a ray only on the side its triangles face. SwimAbout
 * drives a capsule duck around inside a ring wall and returns how far it strayed; one test runs it
 * with the ring flipped inward, another with the ring left facing outward. The last test casts the
 * same ray before and after flipping a mesh that a collider is already using.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;
using static Reedwater.Engine.Tests.Physics.PhysicsRig;

namespace Reedwater.Engine.Tests.Physics;

public class WallTests
{
    private const float PondRadius = 5f;

    /// <summary>
    /// Leaves only sliding in x and z and turning about y, so the distance measured from x and z
    /// covers all the duck's travel.
    /// </summary>
    private const RigidBodyConstraints Floating = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;

    /// <summary>A floating duck that swims and dashes about for ten seconds; returns the farthest it got from the middle.</summary>
    private static float SwimAbout(PhysicsRig rig, Mesh wall)
    {
        SceneObject pond = rig.Object("Pond", Vector3.Zero);
        pond.AddComponent<MeshCollider>().SharedMesh = wall;

        SceneObject duck = rig.Object("Duck", Vector3.Zero);
        RigidBody body = Body(duck);
        body.Drag = 1f;
        body.Constraints = Floating;
        CapsuleCollider capsule = duck.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1f;

        float farthest = 0f;
        // The last heading is 499 * 0.013 = 6.49 radians, just over one full turn of 6.28.
        for (int i = 0; i < 500; i++)
        {
            // Heading creeps round so that every part of the ring, seams included, gets hit.
            Vector3 heading = new(MathF.Cos(i * 0.013f), 0f, MathF.Sin(i * 0.013f));
            body.AddForce(heading * 4f * Step, ForceMode.VelocityChange);
            if (i % 25 == 24)
            {
                body.AddForce(heading * 100f, ForceMode.Impulse);
            }

            rig.Run();
            Vector3 p = duck.Transform.Position;
            farthest = MathF.Max(farthest, MathF.Sqrt((p.X * p.X) + (p.Z * p.Z)));
        }

        return farthest;
    }

    [Fact]
    public void A_duck_shoved_hard_at_the_inward_turned_pond_wall_stays_inside()
    {
        Mesh wall = RingWall(PondRadius);
        FlipWinding(wall);

        float farthest = SwimAbout(new PhysicsRig(), wall);

        // A capsule of radius 0.4 touching the wall has its middle near 5 - 0.4 = 4.6, hence the
        // band from 4.4 to 4.7.
        Assert.True(farthest < PondRadius - 0.3f, $"the duck got {farthest} from the middle of a pond of radius {PondRadius}");
        Assert.True(farthest > PondRadius - 0.6f, "the duck should have reached the wall");
    }

    [Fact]
    public void A_wall_facing_outward_lets_a_duck_from_inside_through()
    {
        float farthest = SwimAbout(new PhysicsRig(), RingWall(PondRadius));

        Assert.True(farthest > PondRadius + 1f, $"the duck stayed within {farthest}");
    }

    [Fact]
    public void A_mesh_collider_follows_edits_of_its_mesh_and_falls_back_on_the_shown_mesh()
    {
        var rig = new PhysicsRig();
        Mesh wall = RingWall(PondRadius);
        SceneObject pond = rig.Object("Pond", Vector3.Zero);
        pond.AddComponent<MeshFilter>().Mesh = wall;
        // With no SharedMesh set, the collider must use the filter's mesh, which FlipWinding later
        // edits in place.
        pond.AddComponent<MeshCollider>();

        // Seen from outside the outward wall is solid; once turned inward a ray from outside passes it.
        Assert.True(rig.Engine.Physics.Raycast(new Vector3(-10f, 0f, 0.1f), Vector3.UnitX, 20f, out RaycastHit hit));
        Assert.Equal("Pond", hit.Collider.Name);
        Assert.Equal(10f - PondRadius, hit.Distance, 1);

        FlipWinding(wall);
        Assert.True(rig.Engine.Physics.Raycast(new Vector3(-10f, 0f, 0.1f), Vector3.UnitX, 20f, out hit));
        // The ray now passes the near side at x = -5 and stops at the far side, x = 5, which is 15
        // along its length of 20.
        Assert.Equal(10f + PondRadius, hit.Distance, 1);
    }
}
