using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Reedwater.Engine.Physics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Tests.Physics;

/// <summary>
/// A world whose sweep queries and free tree places were made at its start plays exactly as an untouched one:
/// the same places in the tree for every shape, in the same order, and the same bodies to the last bit; and so
/// does one whose bodies were given room for more shapes as they were made.
/// </summary>
public class SweepWarmTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_world_warmed_at_its_start_places_and_moves_every_shape_as_an_untouched_one(bool warm, bool roomy)
    {
        var untouched = Pond(warm: false, roomy: false);
        var warmed = Pond(warm, roomy);

        Assert.Equal(untouched.Places, warmed.Places);
        Assert.Equal(untouched.Ends, warmed.Ends);
        Assert.Equal(untouched.Bodies, warmed.Bodies);
    }

    private static (List<int> Places, List<JVector> Ends, int Bodies) Pond(bool warm, bool roomy)
    {
        TransformedShape[] placeholders = LibraryWarmUp.MakePlaceholderShapes();
        var world = new World { AllowDeactivation = false, SolveMode = SolveMode.Deterministic };
        if (warm)
        {
            LibraryWarmUp.WarmSweeps(world);
        }

        var places = new List<int>();
        var bodies = new List<JRigidBody>();
        var random = new Random(5);
        JRigidBody Add(bool moving, JVector at, RigidBodyShape shape)
        {
            JRigidBody body = world.CreateRigidBody();
            body.Position = at;
            body.MotionType = moving ? MotionType.Dynamic : MotionType.Static;
            body.AddShape(shape);
            body.EnableCcd = moving;
            if (roomy)
            {
                // Room for a few more shapes, as a creature's body gets when a trigger is to join it later.
                LibraryWarmUp.ReserveShapes(body, 4, placeholders);
            }

            places.Add(((IDynamicTreeProxy)shape).NodePtr);
            bodies.Add(body);
            return body;
        }

        JVector Near() => new((float)random.NextDouble() * 6f, (float)random.NextDouble() * 3f, (float)random.NextDouble() * 6f);

        // A floor, a crowd of balls and boxes falling onto it and each other, fixed posts among them that move
        // now and then (as the alligator's jaws do), some taken away and new ones thrown in.
        Add(false, new JVector(3f, -1f, 3f), new BoxShape(20f, 1f, 20f));
        JRigidBody post = Add(false, new JVector(1f, 0.5f, 1f), new SphereShape(0.4f));
        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < 12; i++)
            {
                JRigidBody body = Add(true, Near(), i % 2 == 0 ? new SphereShape(0.3f) : new BoxShape(0.5f));
                body.Velocity = new JVector(0f, -20f * (float)random.NextDouble(), 0f);
            }

            for (int step = 0; step < 20; step++)
            {
                post.Position = new JVector(1f + (0.3f * step), 0.5f, 1f);
                world.Step(1f / 60f, false);
            }

            for (int i = 0; i < 5; i++)
            {
                int index = 2 + random.Next(bodies.Count - 2);
                world.Remove(bodies[index]);
                bodies.RemoveAt(index);
            }
        }

        return (places, bodies.Select(b => b.Position).ToList(), world.RigidBodies.Count);
    }
}

/// <summary>
/// The throwaway world's run through the library's contact building (a box on a box, a ball on a mesh of
/// triangles) meets no fault of its own, so it readies what it is for, and leaves the world as it found it.
/// </summary>
public class ContactWarmTests
{
    [Fact]
    public void The_contact_warm_up_steps_its_bodies_and_takes_them_all_away_again()
    {
        using var world = new World();
        int bodies = world.RigidBodies.Count;

        LibraryWarmUp.WarmContacts(world);

        Assert.Equal(bodies, world.RigidBodies.Count);
        Assert.Equal(0, world.DynamicTree.HashSetInfo.Count);
    }
}
