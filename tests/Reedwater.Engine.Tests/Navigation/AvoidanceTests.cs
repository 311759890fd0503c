using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using static Reedwater.Engine.Tests.Navigation.Meshes;

namespace Reedwater.Engine.Tests.Navigation;

public class AvoidanceTests
{
    private const int Creatures = 1;
    private const int Players = 2;

    // Agent A crosses a 20 × 20 square west to east along z 10 while B: comes the other way, crosses its course
    // from the south at the same speed, stands in its way, or is an obstacle standing there. With avoidance A
    // (and a moving B) keep clear and both still arrive; without it, or when B is on a layer A does not avoid,
    // they run through each other.
    // scene, A's mask
    [Theory]
    [InlineData("head-on", Creatures)]
    [InlineData("head-on", 0)]
    [InlineData("crossing", Creatures)]
    [InlineData("crossing", 0)]
    [InlineData("standing", Creatures)]
    [InlineData("standing", Players)]
    [InlineData("obstacle", Players)]
    [InlineData("obstacle", Creatures)]
    public void Agents_that_avoid_keep_clear_of_what_they_meet_and_still_arrive(string scene, int mask)
    {
        var rig = new AgentRig(new NavMeshBuilder().SetOutline(Rect(0, 0, 20, 20)).Build());
        NavAgent a = rig.Agent(At(2, 10), speed: 2f);
        a.AvoidanceLayer = Creatures;
        a.AvoidanceMask = mask;
        a.SetDestination(At(18, 10));

        NavAgent? b = null;
        Transform other;
        if (scene == "obstacle")
        {
            var post = new SceneObject(rig.Engine, "Post");
            post.Transform.Position = At(10, 10);
            post.AddComponent(new NavObstacle { Radius = 0.5f, Layer = Players });
            other = post.Transform;
        }
        else
        {
            b = rig.Agent(scene switch { "head-on" => At(18, 10), "crossing" => At(10, 2), _ => At(10, 10) }, speed: 2f);
            b.AvoidanceLayer = Creatures;
            b.AvoidanceMask = mask;
            if (scene != "standing")
            {
                b.SetDestination(scene == "head-on" ? At(2, 10) : At(10, 18));
            }

            other = b.Transform;
        }

        float nearest = float.MaxValue;
        rig.RunUntil(
            () => Arrived(a) && (b is null || !b.HasPath || Arrived(b)),
            max: 900,
            each: () => nearest = MathF.Min(nearest, Vector3.Distance(a.Transform.Position, other.Position)));

        bool avoids = scene == "obstacle" ? mask == Players : mask == Creatures;
        if (avoids)
        {
            Assert.True(nearest > 0.8f, $"came within {nearest}");
        }
        else
        {
            Assert.True(nearest < 0.2f, $"kept {nearest} apart");
        }

        Assert.True(Vector3.Distance(a.Transform.Position, At(18, 10)) < 0.05f);
    }

    // A's way east runs between two rows of standing agents, more of them in reach than one step is weighed
    // against, to B standing in the middle of it, made last: only the nearest are weighed, so B still counts
    // once it is near, and A swims round it and arrives.
    [Fact]
    public void In_a_throng_the_nearest_in_the_way_is_still_avoided()
    {
        var rig = new AgentRig(new NavMeshBuilder().SetOutline(Rect(0, 0, 20, 20)).Build());
        NavAgent a = rig.Agent(At(2, 10), speed: 2f);
        a.AvoidanceLayer = a.AvoidanceMask = Creatures;
        a.SetDestination(At(18, 10));
        for (float x = 4f; x <= 16f; x += 0.5f)
        {
            foreach (float z in (float[])[6.5f, 13.5f])
            {
                rig.Agent(At(x, z), speed: 2f).AvoidanceLayer = Creatures;
            }
        }

        NavAgent b = rig.Agent(At(10, 10), speed: 2f);
        b.AvoidanceLayer = Creatures;

        float nearest = float.MaxValue;
        rig.RunUntil(() => Arrived(a), max: 900, each: () => nearest = MathF.Min(nearest, Vector3.Distance(a.Transform.Position, b.Transform.Position)));

        Assert.True(nearest > 0.8f, $"came within {nearest}");
        Assert.True(Vector3.Distance(a.Transform.Position, At(18, 10)) < 0.05f);
    }

    // Two agents sent to the same point both get there: the one already standing on it does not keep the other off.
    [Fact]
    public void Agents_bound_for_the_same_point_both_reach_it()
    {
        var rig = new AgentRig(new NavMeshBuilder().SetOutline(Rect(0, 0, 20, 20)).Build());
        NavAgent first = rig.Agent(At(8, 10), speed: 2f);
        NavAgent second = rig.Agent(At(2, 10), speed: 2f);
        foreach (NavAgent agent in (NavAgent[])[first, second])
        {
            agent.AvoidanceLayer = agent.AvoidanceMask = Creatures;
            agent.SetDestination(At(10, 10));
        }

        rig.RunUntil(() => Arrived(first) && Arrived(second), max: 900);
    }

    // A crowd of agents of different sizes, speeds and layers roams a pond and steers round one another, once
    // looking only at the neighbours the grid finds and once at every other agent: they move the same, to the bit.
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void A_crowd_steers_the_same_whether_agents_look_at_their_neighbours_or_at_everyone(int seed)
    {
        List<Vector3> Roam(bool looksAtAll)
        {
            var random = new Random(seed);
            var rig = new AgentRig(new NavMeshBuilder().SetOutline(Rect(0, 0, 30, 30)).Build());
            rig.Engine.Navigation.Crowd.LooksAtAll = looksAtAll;
            var agents = new List<NavAgent>();
            for (int i = 0; i < 60; i++)
            {
                NavAgent agent = rig.Agent(At(Next(random, 1f, 29f), Next(random, 1f, 29f)), speed: Next(random, 0.5f, 6f));
                agent.Radius = Next(random, 0.2f, 1.2f);
                agent.AvoidanceLayer = random.Next(3) == 0 ? Players : Creatures;
                agent.AvoidanceMask = random.Next(4) == 0 ? Creatures | Players : Creatures;
                agents.Add(agent);
            }

            var track = new List<Vector3>();
            for (int frame = 0; frame < 400; frame++)
            {
                foreach (NavAgent agent in agents)
                {
                    if (!agent.PathPending && agent.RemainingDistance < 0.1f)
                    {
                        agent.SetDestination(At(Next(random, 1f, 29f), Next(random, 1f, 29f)));
                    }
                }

                // One of them stops and goes again now and then.
                agents[frame % agents.Count].Enabled = frame % 7 != 0;
                rig.Step();
                track.AddRange(agents.Select(a => a.Transform.Position));
            }

            return track;
        }

        List<Vector3> near = Roam(looksAtAll: false);
        List<Vector3> all = Roam(looksAtAll: true);
        Assert.Equal(all.Count, near.Count);
        int first = Enumerable.Range(0, all.Count).FirstOrDefault(i => all[i] != near[i], -1);
        Assert.True(first < 0, $"agent {first % 60} differs in frame {first / 60}: {near[Math.Max(first, 0)]} against {all[Math.Max(first, 0)]}");
    }

    // Crowds that must get past each other: two agents meeting head-on in a passage just wide enough for both,
    // and rings of agents each bound for the point straight across, so that all meet in the middle at once.
    // Every agent gets there, none is held in one spot for much more than a second, and they keep clear of
    // each other on the way: the avoidance sorts them out, not the swimming-through of the held up.
    // scene, agents
    [Theory]
    [InlineData("passage", 2)]
    [InlineData("passage", 3)]
    [InlineData("ring", 2)]
    [InlineData("ring", 6)]
    [InlineData("ring", 12)]
    public void Agents_that_meet_get_past_each_other_without_waiting(string scene, int count)
    {
        // Two rooms joined by a passage 1.4 m wide: room for two agents side by side, with a hand's breadth to spare.
        NavMesh mesh = new NavMeshBuilder().SetOutline(scene == "passage"
            ? [new(0, 0), new(10, 0), new(10, 4.3f), new(14, 4.3f), new(14, 0), new(24, 0), new(24, 10), new(14, 10), new(14, 5.7f), new(10, 5.7f), new(10, 10), new(0, 10)]
            : Rect(0, 0, 20, 20)).Build();
        var rig = new AgentRig(mesh);
        var agents = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            // In the passage the first goes east, the others west one behind the other.
            Vector2 from = scene == "passage" ? (i == 0 ? new Vector2(8f, 5f) : new Vector2(16f + (1.2f * (i - 1)), 5f)) : Around(i, count, 6f) + new Vector2(10f, 10f);
            Vector2 to = scene == "passage" ? (i == 0 ? new Vector2(18f, 5f) : new Vector2(6f - (1.2f * (i - 1)), 5f)) : (2f * new Vector2(10f, 10f)) - from;
            NavAgent agent = rig.Agent(At(from.X, from.Y), speed: 1.5f, acceleration: 5f);
            agent.Radius = 0.4f;
            agent.AvoidanceLayer = agent.AvoidanceMask = Creatures;
            agent.SetDestination(At(to.X, to.Y));
            agents.Add(agent);
        }

        var stall = new Stalls(agents);
        float nearest = float.MaxValue;
        rig.RunUntil(
            () => agents.All(Arrived),
            max: 60 * 30,
            each: () =>
            {
                stall.Watch(AgentRig.Frame);
                for (int i = 0; i < count; i++)
                {
                    for (int j = i + 1; j < count; j++)
                    {
                        nearest = MathF.Min(nearest, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
                    }
                }
            });

        Assert.True(stall.Longest < 1.2f, $"an agent was held {stall.Longest} s");
        Assert.True(nearest > 0.5f, $"two came within {nearest}");
    }

    // Point i of `count` (a divisor of 12) evenly round a circle of `radius`.
    private static Vector2 Around(int i, int count, float radius)
    {
        const float C = 0.8660254f; // cos 30°
        Vector2[] twelve =
        [
            new(1f, 0f), new(C, 0.5f), new(0.5f, C), new(0f, 1f), new(-0.5f, C), new(-C, 0.5f),
            new(-1f, 0f), new(-C, -0.5f), new(-0.5f, -C), new(0f, -1f), new(0.5f, -C), new(C, -0.5f),
        ];
        return twelve[i * 12 / count] * radius;
    }

    /// <summary>For each agent heading somewhere, how long it has stayed within 0.4 m of one spot; the longest so far.</summary>
    internal sealed class Stalls(IReadOnlyList<NavAgent> agents)
    {
        private readonly Vector3[] _spot = [.. agents.Select(a => a.Transform.Position)];
        private readonly float[] _for = new float[agents.Count];

        public float Longest { get; private set; }

        public void Watch(float dt)
        {
            for (int i = 0; i < agents.Count; i++)
            {
                NavAgent agent = agents[i];
                Vector3 here = agent.Transform.Position;
                if (Arrived(agent) || Vector3.Distance(here, _spot[i]) > 0.4f)
                {
                    _spot[i] = here;
                    _for[i] = 0f;
                }
                else
                {
                    _for[i] += dt;
                    Longest = MathF.Max(Longest, _for[i]);
                }
            }
        }
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    private static bool Arrived(NavAgent agent) => !agent.PathPending && agent.RemainingDistance < 0.05f;
}
