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

    private static bool Arrived(NavAgent agent) => !agent.PathPending && agent.RemainingDistance < 0.05f;
}
