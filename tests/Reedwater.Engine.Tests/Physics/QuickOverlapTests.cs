using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Reedwater.Engine.Physics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Tests.Physics;

public class QuickOverlapTests
{
    // Balls and boxes, plain and shifted on their bodies, on bodies turned every way: the closed-form test must
    // agree with the library's general one wherever the shapes are not within a hair of touching.
    [Theory]
    [InlineData("ball", "ball")]
    [InlineData("ball", "box")]
    [InlineData("box", "ball")]
    [InlineData("box", "box")]
    [InlineData("ball", "turned box")]
    public void Agrees_with_the_general_test_away_from_touching(string first, string second)
    {
        using var world = new World();
        var random = new Random(7);
        int overlapping = 0, apart = 0;
        for (int i = 0; i < 600; i++)
        {
            float size = 0.2f + random.NextSingle();
            Vector3 shift = random.NextSingle() < 0.5f ? Vector3.Zero : RandomVector(random, 0.5f);
            JRigidBody a = Body(world, random);
            JRigidBody b = Body(world, random);
            b.Position = a.Position + RandomVector(random, 1.2f);

            RigidBodyShape shapeA = Shape(first, size, shift);
            RigidBodyShape shapeB = Shape(second, 0.2f + random.NextSingle(), RandomVector(random, 0.3f));
            bool general = NarrowPhase.Overlap(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position);
            bool quick = ShapeOverlap.Test(shapeA, a, shapeB, b);

            // Grown and shrunk a little, the answer does not change: away from touching, both must agree.
            bool grown = ShapeOverlap.Test(Shape(first, size * 1.002f + 1e-3f, shift), a, shapeB, b);
            bool shrunk = ShapeOverlap.Test(Shape(first, size * 0.998f - 1e-3f, shift), a, shapeB, b);
            if (grown == shrunk)
            {
                Assert.True(general == quick, $"case {i}: general {general}, quick {quick}");
            }

            overlapping += general ? 1 : 0;
            apart += general ? 0 : 1;
        }

        Assert.True(overlapping > 50 && apart > 50, $"{overlapping} overlapping, {apart} apart: the cases do not test both sides");
    }

    // A ball and a box told apart without turning into the box's frame must answer exactly as the turned test does,
    // also for thin sticks far from the middle of the world and for balls just inside or outside the box's reach.
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(900f, 0.5f)]
    [InlineData(0f, 0.03f)]
    [InlineData(-900f, 0.03f)]
    public void Ball_meets_box_as_the_turned_test_says(float far, float thin)
    {
        var random = new Random(11);
        int meets = 0, misses = 0;
        for (int i = 0; i < 4000; i++)
        {
            var half = new Vector3(0.2f + random.NextSingle(), thin, 0.2f + random.NextSingle());
            var box = new Vector3(far, 0.1f, far * 0.5f) + RandomVector(random, 3f);
            Quaternion turn = Quaternion.Normalize(new Quaternion(RandomVector(random, 1f), random.NextSingle() * 2f - 1f));
            float radius = 0.1f + (3f * random.NextSingle());
            Vector3 towards = Vector3.Normalize(RandomVector(random, 1f) + new Vector3(1e-3f, 0f, 0f));

            // Distances round the box's inner reach and round its outer one.
            float inner = radius + MathF.Min(half.X, MathF.Min(half.Y, half.Z));
            float outer = radius + half.Length();
            float distance = (random.Next(2) == 0 ? inner : outer) * (0.97f + (0.06f * random.NextSingle()));
            Vector3 ball = box + (towards * distance);

            Vector3 local = Vector3.Transform(ball - box, Quaternion.Conjugate(turn));
            bool turned = Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half)) < radius * radius;
            Assert.Equal(turned, ShapeOverlap.Quick(radius, Vector3.Zero, ball, Quaternion.Identity, 0f, half, box, turn));
            Assert.Equal(turned, ShapeOverlap.Quick(0f, half, box, turn, radius, Vector3.Zero, ball, Quaternion.Identity));
            meets += turned ? 1 : 0;
            misses += turned ? 0 : 1;
        }

        Assert.True(meets > 500 && misses > 500, $"{meets} meet, {misses} miss: the cases do not test both sides");
    }

    private static JRigidBody Body(World world, Random random)
    {
        JRigidBody body = world.CreateRigidBody();
        body.Position = RandomVector(random, 5f);
        body.Orientation = Quaternion.Normalize(new Quaternion(RandomVector(random, 1f), random.NextSingle() * 2f - 1f));
        return body;
    }

    private static RigidBodyShape Shape(string kind, float size, Vector3 shift)
    {
        RigidBodyShape shape = kind == "ball" ? new SphereShape(size) : new BoxShape(new Vector3(size, size * 0.6f, size * 1.7f));
        if (kind == "turned box")
        {
            return new TransformedShape(shape, shift, JMatrix.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f)));
        }

        // An unshifted shape is returned bare, so the quick test is tried both on plain shapes and
        // on ones wrapped in a transform.
        return shift == Vector3.Zero ? shape : new TransformedShape(shape, shift, JMatrix.Identity);
    }

    private static Vector3 RandomVector(Random random, float reach) =>
        new((random.NextSingle() * 2f - 1f) * reach, (random.NextSingle() * 2f - 1f) * reach, (random.NextSingle() * 2f - 1f) * reach);
}
