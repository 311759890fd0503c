using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using static Reedwater.Engine.Tests.Physics.PhysicsRig;

namespace Reedwater.Engine.Tests.Physics;

/// <summary>
/// A pond strewn with fixed balls and turned boxes of many sizes (triggers and solids, a few larger than a sense),
/// crossed by moving balls: what each overlaps, step after step, is exactly what the events say, also while props
/// are moved, switched off and on, and removed.
/// </summary>
public class CrowdPairTests
{
    private sealed record Prop(SceneObject Obj, Collider Collider, float Radius, Vector3 Half, bool Trigger);

    [Fact]
    public void A_fixed_prop_that_comes_into_a_full_cell_is_met_there_beside_all_it_found()
    {
        // Sixteen small fixed balls in one cell of the pond: the cell is full, as a crowd around a nest may leave it.
        var rig = new PhysicsRig();
        for (int i = 0; i < 16; i++)
        {
            Sphere(rig.Object($"Prop{i}", new Vector3(0.2f + (0.1f * i), 0f, 1f)), 0.05f, trigger: true);
        }

        SceneObject mouth = rig.Object("Mouth", new Vector3(-20f, 0f, 1f));
        Sphere(mouth, 0.05f, trigger: true);
        SceneObject snout = rig.Object("Snout", new Vector3(1f, 0f, 1f));
        Body(snout, kinematic: true);
        Sphere(snout, 1.2f);
        rig.Run();
        Assert.Equal(16, rig.Of("Snout").Count(e => e.StartsWith("Enter:Prop", StringComparison.Ordinal)));

        // A mouth on its own comes into that cell and goes again, time after time: the snout meets it each time,
        // and never loses one of the balls that were there.
        for (int round = 0; round < 3; round++)
        {
            rig.Events.Clear();
            mouth.Transform.Position = new Vector3(1.05f + (0.1f * round), 0f, 1.2f);
            rig.Run();
            Assert.Equal(["Enter:Mouth"], rig.Of("Snout").Where(e => !e.StartsWith("Stay:", StringComparison.Ordinal)));
            Assert.Equal(17, rig.Of("Snout").Count(e => e.StartsWith("Stay:", StringComparison.Ordinal)));
            mouth.Transform.Position = new Vector3(-20f, 0f, 1f);
            rig.Run();
            Assert.Contains("Exit:Mouth", rig.Of("Snout"));
            Assert.DoesNotContain(rig.Of("Snout"), e => e.StartsWith("Exit:Prop", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Moving_balls_among_fixed_props_are_told_of_exactly_the_props_they_overlap(int seed)
    {
        var random = new Random(seed);
        var rig = new PhysicsRig();
        var props = new List<Prop>();
        for (int i = 0; i < 160; i++)
        {
            var at = new Vector3(Next(random, -10f, 10f), Next(random, -0.2f, 0.2f), Next(random, -10f, 10f));
            SceneObject obj = rig.Object($"Prop{i}", at);
            bool trigger = random.Next(3) > 0;
            if (random.Next(2) == 0)
            {
                // Now and then much larger than a cell of the pond.
                float radius = random.Next(10) == 0 ? Next(random, 2f, 4f) : Next(random, 0.05f, 1f);
                props.Add(new Prop(obj, Sphere(obj, radius, trigger), radius, Vector3.Zero, trigger));
            }
            else
            {
                var size = new Vector3(Next(random, 0.1f, 1.5f), Next(random, 0.1f, 1f), Next(random, 0.1f, random.Next(10) == 0 ? 6f : 2f));
                obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next(random, 0f, MathF.Tau));
                props.Add(new Prop(obj, Box(obj, size, trigger), 0f, size * 0.5f, trigger));
            }
        }

        // A sense (sees solids and triggers) and a body (sees triggers only), both moving with their creature.
        (SceneObject Obj, float Radius, bool Trigger)[] movers = [(Mover(rig, "Sense", 3f, trigger: true), 3f, true), (Mover(rig, "Snout", 0.4f, trigger: false), 0.4f, false)];
        var overlapping = new HashSet<(string Mover, string Prop)>();
        for (int step = 0; step < 150; step++)
        {
            // Jumps of more than a metre: the step tests the pose given (a shorter move is carried over the step).
            foreach ((SceneObject obj, _, _) in movers)
            {
                Vector3 to;
                do
                {
                    to = new Vector3(Next(random, -12f, 12f), Next(random, -0.3f, 0.3f), Next(random, -12f, 12f));
                }
                while (Vector3.Distance(to, obj.Transform.Position) < 1.5f);

                obj.Transform.Position = to;
            }

            Prop changed = props[random.Next(props.Count)];
            switch (step % 3)
            {
                case 0:
                    changed.Obj.Transform.Position += new Vector3(Next(random, -3f, 3f), 0f, Next(random, -3f, 3f));
                    break;
                case 1:
                    changed.Collider.Enabled = !changed.Collider.Enabled;
                    break;
            }

            if (step == 75)
            {
                rig.Engine.Destroy(props[0].Obj);
                props.RemoveAt(0);
            }

            var expected = new HashSet<(string Mover, string Prop)>();
            foreach ((SceneObject obj, float radius, bool trigger) in movers)
            {
                foreach (Prop prop in props)
                {
                    if ((trigger || prop.Trigger) && prop.Collider.Enabled && Touches(obj.Transform.Position, radius, prop))
                    {
                        expected.Add((obj.Name, prop.Obj.Name));
                    }
                }
            }

            rig.Events.Clear();
            rig.Run();
            foreach (string e in rig.Events)
            {
                string[] part = e.Split(':');
                // Seen from the movers' side only; the two movers meeting each other is none of this.
                if (part[0].StartsWith("Prop", StringComparison.Ordinal) || !part[2].StartsWith("Prop", StringComparison.Ordinal))
                {
                    continue;
                }

                if (part[1] == "Enter")
                {
                    Assert.True(overlapping.Add((part[0], part[2])), $"step {step}: a second enter: {e}");
                }
                else if (part[1] == "Exit")
                {
                    Assert.True(overlapping.Remove((part[0], part[2])), $"step {step}: a leave without an enter: {e}");
                }
            }

            // A prop destroyed while overlapping goes without a leave; it is no longer there to be told of.
            overlapping.RemoveWhere(pair => !props.Exists(p => p.Obj.Name == pair.Prop));
            Assert.True(expected.SetEquals(overlapping), $"step {step}: missing {string.Join(", ", expected.Except(overlapping))}; extra {string.Join(", ", overlapping.Except(expected))} {string.Join(" | ", overlapping.Except(expected).Select(pair => Describe(props.Find(p => p.Obj.Name == pair.Prop)!, movers.First(m => m.Obj.Name == pair.Mover).Obj)))}");
        }
    }

    private static string Describe(Prop p, SceneObject m) => $"{p.Obj.Name} r {p.Radius} half {p.Half} at {p.Obj.Transform.Position} rot {p.Obj.Transform.Rotation} en {p.Collider.Enabled} trig {p.Trigger}; mover at {m.Transform.Position}";

    private static SceneObject Mover(PhysicsRig rig, string name, float radius, bool trigger)
    {
        SceneObject obj = rig.Object(name, Vector3.Zero);
        Body(obj, kinematic: true);
        Sphere(obj, radius, trigger);
        return obj;
    }

    private static bool Touches(Vector3 ball, float radius, Prop prop)
    {
        Vector3 centre = prop.Obj.Transform.Position;
        if (prop.Radius > 0f)
        {
            float reach = radius + prop.Radius;
            return Vector3.DistanceSquared(ball, centre) < reach * reach;
        }

        Vector3 local = Vector3.Transform(ball - centre, Quaternion.Conjugate(prop.Obj.Transform.Rotation));
        Vector3 nearest = Vector3.Clamp(local, -prop.Half, prop.Half);
        return Vector3.DistanceSquared(local, nearest) < radius * radius;
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
