/*
 * Runs navigation agents through whole engine frames and checks their movement, their path state
 * and their tie to the scene. A test builds an AgentRig on a small mesh, adds an agent, gives it a
 * destination or a ready path, and steps frames until a condition holds. SetDestination only
 * records the request; the path is computed in the agent's own update, after the Update ticks of
 * behaviours, so a frame must pass before path results can be read. PendingWatcher sits among
 * those ticks to show what other components see in between.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using static Reedwater.Engine.Tests.Navigation.Meshes;

namespace Reedwater.Engine.Tests.Navigation;

/// <summary>An engine with one mesh and agents on it, stepped at 60 frames per second.</summary>
internal sealed class AgentRig
{
    /// <summary>
    /// A fixed step turns frame counts into time: 30 frames are half a second.
    /// </summary>
    public const float Frame = 1f / 60f;

    public AgentRig(NavMesh mesh)
    {
        Engine = new GameEngine(new EngineOptions { Seed = 3, RethrowExceptions = true, DataDirectory = Path.GetTempPath() });
        // Opening a scene drops the mesh of the one before, so the mesh is set inside the opening
        // callback.
        Engine.Scenes.Open("Nav", engine => engine.Navigation.Mesh = mesh);
    }

    public GameEngine Engine { get; }

    public NavAgent Agent(Vector3 at, float speed = 3f, float acceleration = 8f)
    {
        var obj = new SceneObject(Engine, "Agent");
        // Placed before the component is added, so the agent starts out at this point.
        obj.Transform.Position = at;
        return obj.AddComponent(new NavAgent { Speed = speed, Acceleration = acceleration, AngularSpeed = 360f });
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(Frame);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds, calling <paramref name="each"/> after every frame; fails after <paramref name="max"/> frames.</summary>
    public int RunUntil(Func<bool> done, int max = 3000, Action? each = null)
    {
        // Counts from 1, so the result is the number of frames stepped. The condition is tested
        // only after a step, so one that already holds still costs a frame, and the callback has
        // seen the last frame too.
        for (int i = 1; i <= max; i++)
        {
            Step();
            each?.Invoke();
            if (done())
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException($"not done in {max} frames");
    }
}

/// <summary>Records whether its agent's path was pending each time its frame tick ran.</summary>
internal sealed class PendingWatcher : Behaviour
{
    public NavAgent? Agent { get; set; }

    public Vector3? SendTo { get; set; }

    public List<bool> Seen { get; } = new();

    protected internal override void Update()
    {
        // Recorded before SendTo is acted on; the other way round, the watcher would see the
        // pending state it had just caused.
        Seen.Add(Agent!.PathPending);
        if (SendTo is { } target)
        {
            Agent.SetDestination(target);
            // Cleared so that the destination is replaced once and not on every tick.
            SendTo = null;
        }
    }
}

public class NavAgentTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    // Columns: stopping distance. Round the hole's corner, never off the mesh, never faster than its speed.
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Agent_goes_round_the_hole_and_halts_within_its_stopping_distance(float stoppingDistance)
    {
        NavMesh mesh = SquareWithHole();
        var rig = new AgentRig(mesh);
        NavAgent agent = rig.Agent(At(2, 5));
        agent.StoppingDistance = stoppingDistance;
        Vector3 goal = At(5, 8.5f);
        agent.SetDestination(goal);

        float fastest = 0f;
        // An agent that has not set off has zero velocity too, so a frame goes by before the halt
        // is waited for.
        rig.Step();
        rig.RunUntil(
            () => agent.Velocity == Vector3.Zero,
            each: () =>
            {
                // Allows a millimetre of rounding, on any area.
                Assert.True(mesh.SamplePosition(agent.Transform.Position, out _, 1e-3f, -1), $"off the mesh at {agent.Transform.Position}");
                fastest = MathF.Max(fastest, agent.Velocity.Length());
            });

        // The lower bound shows that the agent gets close to its full 3 m/s, so the upper one is
        // really tested.
        Assert.InRange(fastest, 2.9f, 3.001f);
        // RemainingDistance runs to the end of the path and not to the halting point, so a
        // stopping distance of 1 leaves 1. The last leg, (3, 7) to (5, 8.5), is 2.5 long and
        // straight, which is why the direct distance below agrees.
        Assert.Equal(stoppingDistance, agent.RemainingDistance, 2);
        Assert.Equal(stoppingDistance, Flat(agent.Transform.Position, goal), 2);
        Assert.Equal(0f, agent.Transform.Position.Y);
        Assert.True(agent.HasPath);

        // Heading out along the last leg, from the hole's corner (3, 7) toward the goal.
        Vector3 leg = Vector3.Normalize(goal - At(3, 7));
        // A dot product above 0.99 means within about 8 degrees.
        Assert.True(Vector3.Dot(agent.Transform.Forward, leg) > 0.99f);
    }

    [Fact]
    public void A_destination_stays_pending_until_the_agents_next_update()
    {
        var rig = new AgentRig(Square());
        NavAgent agent = rig.Agent(At(1, 1));
        var watcher = agent.SceneObject.AddComponent(new PendingWatcher { Agent = agent, SendTo = At(9, 1) });

        agent.SetDestination(At(5, 5));
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        // Infinity while pending keeps a test such as "remaining < 0.1" from taking a path not yet
        // computed for an arrival.
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));

        // Frame 1: the watcher's tick sees the pending path, then replaces the destination; the agent's
        // update after the ticks computes the new one, so frame 2's tick finds nothing pending.
        rig.Step(2);
        Assert.Equal([true, false], watcher.Seen);
        Assert.Equal(At(9, 1), agent.PathCorners[^1]);
        // The way is 8 m, and two frames at no more than 3 m/s cover at most 0.1 m of it.
        Assert.InRange(agent.RemainingDistance, 7.5f, 8f);

        agent.ResetPath();
        // Without a path the distance is 0 and not infinity, so a small distance alone does not
        // prove arrival.
        Assert.Equal((false, false, 0f), (agent.HasPath, agent.PathPending, agent.RemainingDistance));
    }

    [Fact]
    public void Agent_halts_while_the_time_scale_is_zero_and_goes_on_after()
    {
        var rig = new AgentRig(Square());
        NavAgent agent = rig.Agent(At(1, 5));
        agent.SetDestination(At(9, 5));
        rig.Step(20);
        Vector3 paused = agent.Transform.Position;
        // A third of a second at 8 m/s² covers about 0.44 m, which puts the agent near x 1.44.
        Assert.True(paused.X > 1.3f);

        rig.Engine.Time.TimeScale = 0f;
        // Sent elsewhere while paused: the new path is still computed, as PathPending shows below,
        // but nothing moves.
        agent.SetDestination(At(9, 9));
        rig.Step(30);
        Assert.Equal(paused, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.PathPending);

        rig.Engine.Time.TimeScale = 1f;
        rig.RunUntil(() => agent.RemainingDistance < 0.01f);
        Assert.Equal(9f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void Stopped_agent_brakes_and_waits_with_its_path_kept()
    {
        var rig = new AgentRig(Square());
        NavAgent agent = rig.Agent(At(1, 5), speed: 4f, acceleration: 8f);
        agent.SetDestination(At(9, 5));
        // Half a second at 8 m/s² is just enough to reach the full 4 m/s.
        rig.Step(30);
        float before = agent.RemainingDistance;

        agent.IsStopped = true;
        // Braking from 4 m/s takes about 30 frames, so 60 leaves room.
        rig.RunUntil(() => agent.Velocity == Vector3.Zero, max: 60);

        // From 4 m/s at 8 m/s² it takes a metre to stop.
        Assert.InRange(before - agent.RemainingDistance, 0.8f, 1.2f);
        Vector3 halted = agent.Transform.Position;
        rig.Step(30);
        Assert.Equal(halted, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        rig.RunUntil(() => agent.RemainingDistance < 0.01f);
    }

    [Fact]
    public void A_given_partial_path_is_followed_to_its_end()
    {
        NavMesh mesh = Split();
        var rig = new AgentRig(mesh);
        NavAgent agent = rig.Agent(At(2, 5));
        var path = new NavMeshPath();
        // The goal lies beyond the wall, so the path ends at the nearest point on the near half,
        // (9, 3).
        mesh.CalculatePath(At(2, 5), At(18, 3), -1, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);

        // A ready path is taken over at once, so unlike SetDestination it leaves nothing pending.
        Assert.True(agent.SetPath(path));
        Assert.False(agent.PathPending);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        // The destination becomes the end of the partial path, not the (18, 3) first asked for.
        Assert.Equal(path.End!.Value, agent.Destination);

        // The caller's path object is its own: clearing it leaves the agent's copy.
        path.ClearCorners();
        rig.RunUntil(() => agent.RemainingDistance < 1e-3f);
        Assert.Equal(9f, agent.Transform.Position.X, 2);
        Assert.Equal(3f, agent.Transform.Position.Z, 2);

        // An empty path is refused, and the path the agent had is dropped as well.
        Assert.False(agent.SetPath(new NavMeshPath()));
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Agent_limited_to_open_water_stops_at_the_reeds()
    {
        var rig = new AgentRig(Strip());
        NavAgent agent = rig.Agent(At(1, 5));
        // The strip from x 3 to 7 is of the other area, so the agent can get no further than x 3.
        agent.AreaMask = NavAreas.Mask(Water);
        agent.SetDestination(At(9, 5));
        rig.RunUntil(() => !agent.PathPending && agent.RemainingDistance < 1e-3f);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        Assert.Equal(3f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_mesh_or_refuses()
    {
        var rig = new AgentRig(Square());
        NavAgent agent = rig.Agent(At(1, 1));
        agent.SetDestination(At(9, 9));
        // Half a metre past the edge and 3 m up is still near enough: the agent lands on the
        // closest mesh point, and its pending destination is dropped.
        Assert.True(agent.Warp(new Vector3(10.5f, 3f, 5f)));
        Assert.Equal(new Vector3(10f, 0f, 5f), agent.Transform.Position);
        Assert.False(agent.HasPath || agent.PathPending);

        // Five metres off the mesh is too far, and a refused warp leaves the position alone.
        Assert.False(agent.Warp(At(15, 5)));
        Assert.Equal(new Vector3(10f, 0f, 5f), agent.Transform.Position);
    }

    [Fact]
    public void The_mesh_goes_with_its_scene()
    {
        var rig = new AgentRig(Square());
        NavAgent agent = rig.Agent(At(1, 1));
        Assert.NotNull(rig.Engine.Navigation.Mesh);
        Assert.Contains(agent, rig.Engine.Navigation.Agents);

        // Opening another scene takes both the mesh and the old scene's agents out of Navigation.
        rig.Engine.Scenes.Open("Other", _ => { });
        Assert.Null(rig.Engine.Navigation.Mesh);
        Assert.DoesNotContain(agent, rig.Engine.Navigation.Agents);
        // With no mesh a query answers false with an empty hit and does not throw.
        Assert.False(rig.Engine.Navigation.SamplePosition(At(1, 1), out NavMeshHit hit, 5f, -1));
        Assert.False(hit.Hit);
    }
}
