using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.Navigation;

/// <summary>
/// A navigation agent: moves its object along a path over the navigation mesh in game time, turning it toward
/// where it goes and keeping it on the mesh. A destination set now is turned into a path on the agent's next
/// update (right after the frame ticks), so <see cref="PathPending"/> is true until then. An agent with an
/// <see cref="AvoidanceMask"/> steers round the other agents and the <see cref="NavObstacle"/>s of those layers
/// while it follows its path.
/// </summary>
/// <remarks>
/// <see cref="RemainingDistance"/> is measured across the plane along the path's corners from where the
/// agent stands: infinite while a path is pending, 0 with no path. An agent that stops short of its end by
/// <see cref="StoppingDistance"/> keeps that much remaining. With <see cref="AutoBraking"/> it slows down so
/// as to halt at that point. An agent whose object is more than <see cref="NavMesh.EndpointTolerance"/> off
/// the mesh gets no path and stays where it is.
/// </remarks>
public sealed class NavAgent : Component
{
    private readonly NavMeshPath _path = new();
    private Vector3 _destination;
    private bool _pending;
    private int _next;
    private float _currentSpeed;
    private int _polygon = -1;
    private NavMesh? _polygonMesh;

    /// <summary>A switched-off agent neither computes paths nor moves.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Top speed in metres per second of game time.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the speed changes, in metres per second squared; 0 or less changes it at once.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Most degrees per second the object turns toward its direction of travel.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent halts this far (along the path) before its end.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the end of the path instead of stopping dead there.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>The areas the agent's paths may cross (see <see cref="NavAreas"/>).</summary>
    public int AreaMask { get; set; } = NavAreas.AllAreas;

    /// <summary>Height of the object above the mesh.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Keep the object's own height instead of putting it on the mesh (plus <see cref="BaseOffset"/>).</summary>
    public bool KeepHeight { get; set; }

    /// <summary>How far others keep from the agent's middle (beyond their own radius) when they avoid it.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The avoidance layers the agent belongs to (bits): agents whose mask takes one in steer round it. 0: none do.</summary>
    public int AvoidanceLayer { get; set; }

    /// <summary>The avoidance layers (bits) of the agents and obstacles this agent steers round. 0: it goes straight through.</summary>
    public int AvoidanceMask { get; set; }

    /// <summary>Turn the object toward where it moves.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>A stopped agent brakes to a halt and waits; its path and destination stay.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent is going; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>True from a new destination until the agent's next update has computed its path.</summary>
    public bool PathPending => _pending;

    /// <summary>True while the agent holds a path (also after reaching its end, until it is reset or replaced).</summary>
    public bool HasPath => _path.CornerCount > 0;

    public NavMeshPathStatus PathStatus => _path.Status;

    /// <summary>The corners of the path the agent follows.</summary>
    public ReadOnlySpan<Vector3> PathCorners => _path.Corners;

    /// <summary>Index in <see cref="PathCorners"/> of the corner the agent is heading for.</summary>
    public int NextCorner => _next;

    /// <summary>The corner the agent is heading for, or its own position with nothing ahead.</summary>
    public Vector3 SteeringTarget => _next < _path.CornerCount ? _path.Corners[_next] : Transform.Position;

    /// <summary>Distance left along the path; infinite while pending, 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_pending)
            {
                return float.PositiveInfinity;
            }

            if (_path.CornerCount == 0)
            {
                return 0f;
            }

            Vector3 p = Transform.Position;
            return Remaining(new Vector2(p.X, p.Z));
        }
    }

    /// <summary>How the object moved in the last update, per second of game time; zero while time stands still.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True when the last update found the object on the mesh.</summary>
    public bool IsOnNavMesh => _polygon >= 0 && _polygonMesh is not null && _polygonMesh == Engine.Navigation.Mesh;

    /// <summary>Asks for a path to <paramref name="target"/>, computed on the agent's next update. False when there is no mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _pending = true;
        return Engine.Navigation.Mesh is not null;
    }

    /// <summary>
    /// Follows a copy of <paramref name="path"/> (complete or partial) from where the agent stands toward its
    /// second corner and on; the destination becomes its end. An invalid or empty path resets the agent's path
    /// and returns false.
    /// </summary>
    public bool SetPath(NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Status == NavMeshPathStatus.PathInvalid || path.CornerCount == 0)
        {
            ResetPath();
            return false;
        }

        _path.CopyFrom(path);
        _pending = false;
        _next = 1;
        _destination = _path.GetCorner(_path.CornerCount - 1);
        return true;
    }

    /// <summary>Drops the path (and a pending one); the agent stands still.</summary>
    public void ResetPath()
    {
        _path.ClearCorners();
        _pending = false;
        _next = 0;
        _currentSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the object at the mesh point nearest to <paramref name="position"/> and drops its path; false (and no move) when the mesh is not near.</summary>
    public bool Warp(Vector3 position)
    {
        if (Engine.Navigation.Mesh is not { } mesh)
        {
            return false;
        }

        int polygon = mesh.Track(new Vector2(position.X, position.Z), -1, AreaMask, out Vector2 onMesh);
        if (polygon < 0)
        {
            return false;
        }

        Transform.Position = new Vector3(onMesh.X, KeepHeight ? position.Y : mesh.Height + BaseOffset, onMesh.Y);
        ResetPath();
        _polygon = polygon;
        _polygonMesh = mesh;
        return true;
    }

    protected internal override void OnAttached() => Engine.Navigation.Add(this);

    protected internal override void OnRemoved() => Engine.Navigation.Remove(this);

    protected internal override bool CanResetForReuse => true;

    // A reused copy's agent: its settings as made, no path, and last among the agents as a new one would be.
    protected internal override void ResetForReuse(Component snapshot)
    {
        var made = (NavAgent)snapshot;
        Enabled = made.Enabled;
        Speed = made.Speed;
        Acceleration = made.Acceleration;
        AngularSpeed = made.AngularSpeed;
        StoppingDistance = made.StoppingDistance;
        AutoBraking = made.AutoBraking;
        AreaMask = made.AreaMask;
        BaseOffset = made.BaseOffset;
        KeepHeight = made.KeepHeight;
        Radius = made.Radius;
        AvoidanceLayer = made.AvoidanceLayer;
        AvoidanceMask = made.AvoidanceMask;
        UpdateRotation = made.UpdateRotation;
        IsStopped = made.IsStopped;
        _path.ClearCorners();
        _destination = made._destination;
        _pending = made._pending;
        _next = made._next;
        _currentSpeed = made._currentSpeed;
        _polygon = made._polygon;
        _polygonMesh = made._polygonMesh;
        Velocity = made.Velocity;
        Engine.Navigation.Readd(this);
    }

    internal void Tick(NavMesh? mesh, float dt, NavCrowd crowd, int self, List<NavObstacle> obstacles)
    {
        Vector3 position = Transform.Position;
        var here = new Vector2(position.X, position.Z);
        if (_pending)
        {
            _pending = false;
            _next = 1;
            if (mesh is null)
            {
                _path.ClearCorners();
            }
            else
            {
                mesh.CalculatePath(position, _destination, AreaMask, _path);
            }
        }

        if (dt <= 0f || mesh is null)
        {
            Velocity = Vector3.Zero;
            return;
        }

        if (_polygonMesh != mesh)
        {
            _polygonMesh = mesh;
            _polygon = -1;
        }

        _polygon = mesh.Track(here, _polygon, AreaMask, out Vector2 onMesh);
        if (_polygon < 0)
        {
            _currentSpeed = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        Vector2 start = onMesh;
        Vector2 end = Move(start, dt);
        if (AvoidanceMask != 0 && end != start)
        {
            end = Avoid(start, end, dt, crowd, self, obstacles);
        }

        if (end != start)
        {
            _polygon = mesh.Track(end, _polygon, AreaMask, out end);
            if (_polygon < 0)
            {
                // The path left the areas this agent may use: stay put.
                end = start;
                _polygon = mesh.Track(start, -1, AreaMask, out _);
            }
        }

        Vector2 moved = end - start;
        Velocity = new Vector3(moved.X, 0f, moved.Y) / dt;
        float y = KeepHeight ? position.Y : mesh.Height + BaseOffset;
        var placed = new Vector3(end.X, y, end.Y);
        if (placed != position)
        {
            Transform.Position = placed;
        }

        if (UpdateRotation && moved.LengthSquared() > 1e-12f)
        {
            Turn(new Vector3(moved.X, 0f, moved.Y), dt);
        }
    }

    // Bends this frame's step round the neighbours it is about to run into: away from where each will be at
    // their closest (to the right when that is dead ahead, so two meeting head-on pass on opposite sides), and
    // straight apart from one it already overlaps. The step keeps its length. Near the end of its path the agent
    // gives way less and less, so two agents bound for the same point both get there. Neighbours are taken in
    // the order they were added (only those near enough to matter are looked at), and nothing is allocated.
    private Vector2 Avoid(Vector2 start, Vector2 end, float dt, NavCrowd crowd, int self, List<NavObstacle> obstacles)
    {
        Vector2 step = end - start;
        float length = step.Length();
        float giveWay = MathF.Min(1f, Remaining(end) / MathF.Max(2f * Radius, 1e-3f));
        if (length < 1e-6f || giveWay <= 0f)
        {
            return end;
        }

        Vector2 heading = step / length;
        Vector2 velocity = heading * (length / dt);
        Vector2 steer = Vector2.Zero;
        ReadOnlySpan<int> near = crowd.Near(self, start, Radius, length / dt, AvoidanceMask, AvoidanceMargin, AvoidanceHorizon);
        for (int i = 0; i < near.Length; i++)
        {
            ref readonly NavCrowd.Member other = ref crowd[near[i]];
            steer += Shove(start, velocity, heading, other.Position, other.Velocity, Radius + other.Radius);
        }

        for (int i = 0; i < obstacles.Count; i++)
        {
            NavObstacle obstacle = obstacles[i];
            if ((obstacle.Layer & AvoidanceMask) != 0 && obstacle.Counts)
            {
                steer += Shove(start, velocity, heading, obstacle.Middle, obstacle.Velocity, Radius + obstacle.Radius);
            }
        }

        if (steer == Vector2.Zero)
        {
            return end;
        }

        Vector2 bent = heading + steer * (AvoidanceGain * giveWay);
        float bentLength = bent.Length();
        return bentLength < 1e-6f ? start : start + bent / bentLength * length;
    }

    /// <summary>How hard a neighbour bends the step: 1 turns it by about 45 degrees.</summary>
    private const float AvoidanceGain = 2f;

    /// <summary>How much wider than touching an agent means to pass what it meets.</summary>
    private const float AvoidanceMargin = 1.4f;

    /// <summary>Seconds ahead that a coming meeting makes an agent give way.</summary>
    private const float AvoidanceHorizon = 1.5f;

    private static Vector2 Shove(Vector2 from, Vector2 velocity, Vector2 heading, Vector2 neighbour, Vector2 neighbourVelocity, float apart)
    {
        Vector2 offset = neighbour - from;
        Vector2 closing = neighbourVelocity - velocity;
        float distance = offset.Length();
        if (distance >= apart * AvoidanceMargin + closing.Length() * AvoidanceHorizon)
        {
            return Vector2.Zero;
        }

        var right = new Vector2(heading.Y, -heading.X);
        Vector2 push = Vector2.Zero;
        if (distance < apart)
        {
            push += (distance > 1e-4f ? -offset / distance : right) * (1f - distance / apart);
        }

        float speed2 = closing.LengthSquared();
        float t = speed2 > 1e-8f ? Math.Clamp(-Vector2.Dot(offset, closing) / speed2, 0f, AvoidanceHorizon) : 0f;
        if (t > 0f)
        {
            // Aiming a little wider than touching, so that a soft turn still passes clear.
            float clear = apart * AvoidanceMargin;
            Vector2 nearest = offset + closing * t;
            float gap = nearest.Length();
            if (gap < clear)
            {
                push += (gap > 1e-3f ? -nearest / gap : right) * (1f - gap / clear) * (1f - t / AvoidanceHorizon);
            }
        }

        return push;
    }

    // Advances along the corners by this frame's speed; returns the new point.
    private Vector2 Move(Vector2 from, float dt)
    {
        int count = _path.CornerCount;
        if (count == 0 || _next >= count)
        {
            _currentSpeed = 0f;
            return from;
        }

        float acceleration = Acceleration > 0f ? Acceleration : float.PositiveInfinity;
        float remaining = Remaining(from);
        float toStop = remaining - StoppingDistance;
        float wanted = 0f;
        if (!IsStopped)
        {
            if (toStop <= 0f)
            {
                _currentSpeed = 0f;
                return from;
            }

            wanted = Speed;
            if (AutoBraking)
            {
                wanted = MathF.Min(wanted, MathF.Sqrt(2f * acceleration * toStop));
            }
        }

        _currentSpeed = MathX.MoveTowards(_currentSpeed, wanted, acceleration * dt);
        if (!IsStopped && AutoBraking)
        {
            _currentSpeed = MathF.Min(_currentSpeed, MathF.Sqrt(2f * acceleration * toStop));
        }

        float left = MathF.Min(_currentSpeed * dt, IsStopped ? remaining : toStop);
        ReadOnlySpan<Vector3> corners = _path.Corners;
        Vector2 p = from;
        while (left > 0f && _next < count)
        {
            var corner = new Vector2(corners[_next].X, corners[_next].Z);
            float d = Vector2.Distance(p, corner);
            if (d <= left)
            {
                p = corner;
                left -= d;
                _next++;
            }
            else
            {
                p += (corner - p) * (left / d);
                left = 0f;
            }
        }

        return p;
    }

    private float Remaining(Vector2 from)
    {
        ReadOnlySpan<Vector3> corners = _path.Corners;
        float sum = 0f;
        Vector2 p = from;
        for (int i = _next; i < corners.Length; i++)
        {
            var corner = new Vector2(corners[i].X, corners[i].Z);
            sum += Vector2.Distance(p, corner);
            p = corner;
        }

        return sum;
    }

    private void Turn(Vector3 direction, float dt)
    {
        Quaternion wanted = MathX.LookRotation(direction);
        Quaternion now = Transform.Rotation;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(now, wanted)));
        float angle = 2f * DetMath.Acos(dot) * 180f / MathF.PI;
        float step = AngularSpeed * dt;
        Transform.Rotation = angle <= step || angle < 1e-4f ? wanted : DetMath.Slerp(now, wanted, step / angle);
    }
}
