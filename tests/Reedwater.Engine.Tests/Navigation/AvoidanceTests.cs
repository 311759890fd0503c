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

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    private static bool Arrived(NavAgent agent) => !agent.PathPending && agent.RemainingDistance < 0.05f;
}
