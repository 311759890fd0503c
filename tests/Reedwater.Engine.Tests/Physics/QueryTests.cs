/*
 * Checks the ray and sphere queries of the physics world against a small row of colliders built by
 * Row. The queries run without any physics step, so they must see colliders as soon as they are
 * made, and at the position code last gave them.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using static Reedwater.Engine.Tests.Physics.PhysicsRig;

namespace Reedwater.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +x: a rock at 3, a pea trigger at 6, a reed bed at 10; a switched-off box at the origin. Nothing stepped yet.</summary>
    private static PhysicsRig Row()
    {
        var rig = new PhysicsRig();
        Box(rig.Object("Rock", new Vector3(3f, 0f, 0f)), Vector3.One);
        Sphere(rig.Object("Pea", new Vector3(6f, 0f, 0f)), 0.5f, trigger: true);
        Box(rig.Object("Reeds", new Vector3(10f, 0f, 0f)), Vector3.One);
        // This box reaches 1.5 from the origin, so it surrounds both the rays that start at x = 0
        // and the last sphere query. It would turn up in their results if switched-off colliders
        // counted.
        Box(rig.Object("Off", Vector3.Zero), new Vector3(3f)).Enabled = false;
        return rig;
    }

    // Columns: ray origin x, max distance, triggers too, expected hit ("" for none), expected distance.
    [Theory]
    [InlineData(0f, 20f, false, "Rock", 2.5f)]
    [InlineData(0f, 2f, false, "", 0f)]
    [InlineData(4f, 20f, false, "Reeds", 5.5f)]
    [InlineData(4f, 20f, true, "Pea", 1.5f)]
    public void A_ray_reports_the_nearest_live_collider_within_reach(float fromX, float reach, bool triggers, string expected, float distance)
    {
        PhysicsWorld physics = Row().Engine.Physics;

        // The direction is 3 long on purpose: distances must still come out in world units. From x
        // = 4 the pea's near side at 6 - 0.5 = 5.5 is 1.5 away, not a third of that.
        bool found = physics.Raycast(new Vector3(fromX, 0f, 0f), new Vector3(3f, 0f, 0f), reach, out RaycastHit hit, triggers);

        Assert.Equal(expected != "", found);
        if (found)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(fromX + distance, hit.Point.X, 3);
            Assert.Equal(-1f, hit.Normal.X, 3);
        }
    }

    [Fact]
    public void A_sphere_query_lists_the_live_colliders_it_touches_where_code_last_put_them()
    {
        PhysicsRig rig = Row();
        PhysicsWorld physics = rig.Engine.Physics;
        var found = new List<Collider>();

        // The rock's face at x = 3.5 and the pea's edge at 5.5 both lie 1.0 from the centre, just
        // inside the radius of 1.1.
        Assert.Equal(2, physics.OverlapSphere(new Vector3(4.5f, 0f, 0f), 1.1f, found));
        Assert.Equal(["Rock", "Pea"], found.Select(c => c.Name));

        found.Clear();
        physics.OverlapSphere(new Vector3(4.5f, 0f, 0f), 1.1f, found, includeTriggers: false);
        Assert.Equal(["Rock"], found.Select(c => c.Name));

        // Moved by code, no step in between.
        rig.Engine.Find("Reeds")!.Transform.Position = new Vector3(4.5f, 0f, 1f);
        found.Clear();
        physics.OverlapSphere(new Vector3(4.5f, 0f, 0f), 1.1f, found);
        Assert.Equal(["Rock", "Pea", "Reeds"], found.Select(c => c.Name));

        found.Clear();
        Assert.Equal(0, physics.OverlapSphere(Vector3.Zero, 0.5f, found));
    }
}
