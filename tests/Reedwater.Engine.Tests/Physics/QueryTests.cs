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

    /// <summary>
    /// Pea triggers in a five by five field, 3 m apart from the origin to (12, 12): fixed small triggers are kept
    /// on the grid of fixed shapes, not in the library's tree, so queries follow them there across many cells.
    /// A rock stands in the field's first row at (7.5, 0, 0).
    /// </summary>
    private static PhysicsRig Field()
    {
        var rig = new PhysicsRig();
        for (int x = 0; x < 5; x++)
        {
            for (int z = 0; z < 5; z++)
            {
                Sphere(rig.Object($"Pea{3 * x},{3 * z}", new Vector3(3 * x, 0f, 3 * z)), 0.5f, trigger: true);
            }
        }

        Box(rig.Object("Rock", new Vector3(7.5f, 0f, 0f)), Vector3.One);
        rig.Run();
        return rig;
    }

    // Columns: ray origin, direction, max distance, expected hit ("" for none), expected distance, hit without triggers.
    [Theory]
    [InlineData(-10f, 0f, 0f, 1f, 0f, 0f, 100f, "Pea0,0", 9.5f, "Rock")]
    [InlineData(20f, 0f, 6f, -1f, 0f, 0f, 100f, "Pea12,6", 7.5f, "")]
    [InlineData(-5f, 0f, -5f, 1f, 0f, 1f, 100f, "Pea0,0", 6.5710678f, "")]
    [InlineData(14f, 0f, 14f, -1f, 0f, -1f, 100f, "Pea12,12", 2.3284271f, "")]
    [InlineData(6f, 10f, 6f, 0f, -1f, 0f, 100f, "Pea6,6", 9.5f, "")]
    [InlineData(1.5f, 0f, -20f, 0f, 0f, 1f, float.PositiveInfinity, "", 0f, "")]
    [InlineData(-10f, 0f, 0f, 1f, 0f, 0f, 5f, "", 0f, "")]
    [InlineData(30f, 0f, 30f, 1f, 0f, 1f, float.PositiveInfinity, "", 0f, "")]
    [InlineData(3.6f, 0f, 0f, 1f, 0f, 0f, 100f, "Pea6,0", 1.9f, "Rock")]
    [InlineData(6.6f, 0f, 0f, 1f, 0f, 0f, 100f, "Rock", 0.4f, "Rock")]
    public void A_ray_meets_the_nearest_fixed_trigger_of_a_field_from_any_side(float x, float y, float z, float dx, float dy, float dz, float reach, string expected, float distance, string solidOnly)
    {
        PhysicsWorld physics = Field().Engine.Physics;

        bool found = physics.Raycast(new Vector3(x, y, z), new Vector3(dx, dy, dz), reach, out RaycastHit hit, includeTriggers: true);

        Assert.Equal(expected, found ? hit.Collider.Name : "");
        if (found)
        {
            Assert.Equal(distance, hit.Distance, 3);
        }

        Assert.Equal(solidOnly, physics.Raycast(new Vector3(x, y, z), new Vector3(dx, dy, dz), reach, out RaycastHit solid) ? solid.Collider.Name : "");
    }

    [Fact]
    public void A_sphere_query_finds_each_fixed_trigger_of_a_field_once_and_not_those_switched_off()
    {
        PhysicsRig rig = Field();
        PhysicsWorld physics = rig.Engine.Physics;
        rig.Engine.Find("Pea3,3")!.GetComponent<SphereCollider>()!.Enabled = false;
        var found = new List<Collider>();

        // Reaches the nine peas around (3, 3) across cells; the one in the middle is off.
        physics.OverlapSphere(new Vector3(3f, 0f, 3f), 4f, found);

        Assert.Equal(["Pea0,0", "Pea0,3", "Pea0,6", "Pea3,0", "Pea3,6", "Pea6,0", "Pea6,3", "Pea6,6"], found.Select(c => c.Name).Order());
        found.Clear();
        Assert.Equal(0, physics.OverlapSphere(new Vector3(3f, 0f, 3f), 1f, found, includeTriggers: false));
    }
}
