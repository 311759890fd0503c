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
    private Vector2 _stillSpot;
    private float _stillFor;
    private float _replannedAt;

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

    /// <summary>
    /// Seconds of game time the agent has been trying to get somewhere (a path ahead, not stopped, not there)
    /// without getting <see cref="StuckDistance"/> from one spot; 0 while it makes its way or has nowhere to go.
    /// Every <see cref="ReplanAfter"/> seconds of it the agent plans its path afresh from where it stands.
    /// </summary>
    public float StuckSeconds => _stillFor;

    /// <summary>How far an agent must get from a spot to count as making its way (metres).</summary>
    public const float StuckDistance = 0.4f;

    /// <summary>Seconds without progress after which an agent plans its path again.</summary>
    public const float ReplanAfter = 1f;

    /// <summary>Seconds two agents may hold each other up before one of them goes first.</summary>
    public const float YieldAfter = 0.5f;

    /// <summary>Seconds without progress after which an agent stops giving way and swims on through.</summary>
    public const float PushThroughAfter = 2f;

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
        _stillFor = 0f;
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
        _stillFor = 0f;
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

    // A reused copy's agent (its path emptied with its fields) moves last among the agents, as a new one would.
    protected internal override void OnReused(Component asMade) => Engine.Navigation.Readd(this);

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
            end = Avoid(mesh, start, end, dt, crowd, self, obstacles);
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
        WatchProgress(mesh, end, dt);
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

    // Picks this frame's step among a fan of headings round the wanted one, at full and at half speed: the one
    // that strays least from the wanted step while it puts off running into anyone longest (reciprocal velocity
    // obstacles: an agent that avoids this one too and is under way is trusted to take half of the turn, so two
    // meeting head-on each turn a little and pass). Each heading is first slid along the mesh, so a step into
    // a rock or the shore counts for what it really moves. On a tie the heading more to the right wins, and
    // standing still is never chosen, so two agents that block each other circle past on the same hand instead
    // of waiting for the other. When the wanted step runs into nobody within the horizon it is taken as it is.
    // Near the end of its path the agent gives way less and less, so two agents bound for the same point both
    // get there. Only neighbours near enough to matter are looked at, in the order they were added, and nothing
    // is allocated.
    private Vector2 Avoid(NavMesh mesh, Vector2 start, Vector2 end, float dt, NavCrowd crowd, int self, List<NavObstacle> obstacles)
    {
        Vector2 step = end - start;
        float length = step.Length();
        float radius = MathF.Max(Radius, 1e-3f);
        float giveWay = Math.Clamp((Remaining(end) - radius) / radius, 0f, 1f);
        if (length < 1e-6f || giveWay <= 0f || _stillFor >= PushThroughAfter)
        {
            return end;
        }

        float speed = length / dt;
        Vector2 wanted = step / dt;
        var before = new Vector2(Velocity.X, Velocity.Z);

        // A step of this frame's speed answered reciprocally closes on a neighbour at up to twice it plus the last.
        float reach = (2f * speed) + before.Length();
        ReadOnlySpan<int> near = crowd.Near(self, start, Radius, reach, AvoidanceMask, AvoidanceMargin, AvoidanceHorizon);
        ReadOnlySpan<NavCrowd.Hazard> hazards = Hazards(start, before, Goal(start), speed, self, near, crowd, obstacles);
        if (hazards.IsEmpty)
        {
            return end;
        }

        float threat = Threat(wanted, speed, hazards);
        if (threat <= 0f)
        {
            return end;
        }

        Vector2 heading = step / length;
        Vector2 best = end;
        float weight = AvoidanceWeight * speed * giveWay;
        float bestCost = (threat * weight) + (Vector2.Distance(wanted, before) * Steadiness);
        for (int i = 0; i < Fan.Length; i++)
        {
            // Fan holds (cos, sin) of the turn; right turns come before left ones of the same size.
            Vector2 turn = Fan[i];
            var direction = new Vector2((heading.X * turn.X) + (heading.Y * turn.Y), (heading.Y * turn.X) - (heading.X * turn.Y));
            for (int pace = 0; pace < 2; pace++)
            {
                float scale = pace == 0 ? 1f : 0.5f;
                Vector2 target = start + direction * (length * scale);
                int polygon = mesh.Track(target, _polygon, AreaMask, out Vector2 onMesh);
                if (polygon < 0)
                {
                    continue;
                }

                // Sliding along a wall is worth what it moves; a step the wall swallows whole is worth nothing.
                Vector2 velocity = (onMesh - start) / dt;
                float cost = Vector2.Distance(velocity, wanted) + (Vector2.Distance(velocity, before) * Steadiness) + (speed * scale) - velocity.Length();
                if (cost >= bestCost - 1e-5f)
                {
                    continue;
                }

                if (Beats(cost, bestCost - 1e-5f, velocity, speed, weight, hazards, out float total))
                {
                    bestCost = total;
                    best = onMesh;
                }
            }
        }

        return best;
    }

    // The neighbours and obstacles a step of at most `speed` could run into within the
    // horizon, each as where it is from here, the part of the closing speed that does not depend on the step,
    // and whether the step counts twice (a neighbour that takes half of every turn). An agent standing still
    // where this one is bound (or anywhere, once this one has been held up a while) is swum past rather than
    // round: it cannot make way, and going round it for ever helps nobody.
    private ReadOnlySpan<NavCrowd.Hazard> Hazards(Vector2 at, Vector2 before, Vector2 goal, float speed, int self, ReadOnlySpan<int> near, NavCrowd crowd, List<NavObstacle> obstacles)
    {
        Span<NavCrowd.Hazard> hazards = crowd.Hazards(near.Length + obstacles.Count);
        int count = 0;
        bool heldUp = _stillFor >= ReplanAfter;
        for (int i = 0; i < near.Length; i++)
        {
            ref readonly NavCrowd.Member other = ref crowd[near[i]];
            float apart = Radius + other.Radius;
            if (other.Speed <= 1e-3f)
            {
                float clear = apart * AvoidanceMargin;
                if (heldUp || Vector2.DistanceSquared(other.Position, goal) < clear * clear)
                {
                    continue;
                }
            }

            bool avoidsMe = (other.Mask & AvoidanceLayer) != 0;
            if (avoidsMe && GoesFirst(_stillFor, self, other.Held, near[i]))
            {
                continue;
            }

            bool shares = avoidsMe && other.Speed > 1e-3f && !GoesFirst(other.Held, near[i], _stillFor, self);
            Vector2 rest = shares ? -before - other.Velocity : -other.Velocity;
            Add(hazards, ref count, other.Position - at, rest, shares ? 2f : 1f, apart, speed);
        }

        for (int i = 0; i < obstacles.Count; i++)
        {
            NavObstacle obstacle = obstacles[i];
            if ((obstacle.Layer & AvoidanceMask) != 0 && obstacle.Counts)
            {
                Add(hazards, ref count, obstacle.Middle - at, -obstacle.Velocity, 1f, Radius + obstacle.Radius, speed);
            }
        }

        return hazards[..count];
    }

    // Kept only when some step could meet it within the horizon (or it is touched already).
    private static void Add(Span<NavCrowd.Hazard> hazards, ref int count, Vector2 offset, Vector2 rest, float twice, float apart, float speed)
    {
        // Could a step of `speed` in some way close the gap within the horizon? The gap is the one between a
        // point drifting at `rest` and a disc growing from `apart` by the step's most: a quadratic in time.
        float a = (apart * 1.001f) + 1e-4f;
        float grow = twice * speed;
        float qa = rest.LengthSquared() - (grow * grow);
        float qb = -2f * (Vector2.Dot(offset, rest) + (a * grow));
        float qc = offset.LengthSquared() - (a * a);
        float h = AvoidanceHorizon;
        float vertex = qa > 0f ? -qb / (2f * qa) : -1f;
        bool meets = qc <= 0f
            || (((qa * h) + qb) * h) + qc <= 0f
            || (vertex > 0f && vertex < h && (((qa * vertex) + qb) * vertex) + qc <= 0f);
        if (!meets)
        {
            return;
        }

        // Nearest gap first: the threat is the worst of them all, and the near ones settle it soonest. In a throng
        // only the nearest few are weighed, as one swimmer minds those closest: each agent's look then costs the
        // same however dense the crowd, and a pond with a handful round each agent weighs them all as before.
        if (count == MostHazards)
        {
            if (hazards[count - 1].Gap <= qc)
            {
                return;
            }

            count--;
        }

        int at = count++;
        while (at > 0 && hazards[at - 1].Gap > qc)
        {
            hazards[at] = hazards[at - 1];
            at--;
        }

        // What a meeting with it depends on apart from the heading is worked out once, as the test would each time.
        float touch = offset.LengthSquared() - (apart * apart);
        float distance = touch < 0f ? MathF.Sqrt(offset.LengthSquared()) : 0f;
        hazards[at] = new NavCrowd.Hazard { Offset = offset, Rest = rest, Twice = twice, Apart = apart, Gap = qc, Touch = touch, Distance = distance };
    }

    // How soon stepping at `velocity` runs into the nearest hazard: 1 now, falling to 0 at the horizon; with one
    // already overlapped, 1 and how fast the step closes on it (in the agent's speeds).
    private static float Threat(Vector2 velocity, float speed, ReadOnlySpan<NavCrowd.Hazard> hazards)
    {
        float worst = 0f;
        for (int i = 0; i < hazards.Length; i++)
        {
            ref readonly NavCrowd.Hazard h = ref hazards[i];
            worst = MathF.Max(worst, Meeting(in h, (velocity * h.Twice) + h.Rest, speed));
        }

        return worst;
    }

    // Whether straying `cost` and the step's threat come to less than `limit`. A crowd's many hazards are each
    // worth a look only while the heading can still win: the threat only grows with each one seen, so the
    // look stops at the first that already puts it out of the running (same answer as weighing them all).
    private static bool Beats(float cost, float limit, Vector2 velocity, float speed, float weight, ReadOnlySpan<NavCrowd.Hazard> hazards, out float total)
    {
        float worst = 0f;
        for (int i = 0; i < hazards.Length; i++)
        {
            ref readonly NavCrowd.Hazard h = ref hazards[i];
            worst = MathF.Max(worst, Meeting(in h, (velocity * h.Twice) + h.Rest, speed));
            if (cost + (worst * weight) >= limit)
            {
                total = 0f;
                return false;
            }
        }

        total = cost + (worst * weight);
        return total < limit;
    }

    // Two that avoid each other and keep each other waiting would each leave the way to the other: the one held
    // up longer (the one added first when both have waited as long) goes on as if the other were not there,
    // and the other, knowing it, gets out of its way alone.
    private static bool GoesFirst(float held, int index, float otherHeld, int otherIndex) =>
        held >= YieldAfter && (held > otherHeld || (held == otherHeld && index < otherIndex));

    // How soon two discs the hazard's width apart touch, the hazard closing at `closing`: 1 now, 0 at the horizon or
    // never; for two already touching and closing, 1 and how fast they close in the agent's `speed`s.
    private static float Meeting(in NavCrowd.Hazard hazard, Vector2 closing, float speed)
    {
        float c = hazard.Touch;
        float b = Vector2.Dot(hazard.Offset, closing);
        if (c < 0f)
        {
            return b > 0f ? 1f + (b / MathF.Max(hazard.Distance, 1e-4f) / MathF.Max(speed, 0.1f)) : 0f;
        }

        float a = closing.LengthSquared();
        if (b <= 0f || a < 1e-10f)
        {
            return 0f;
        }

        float discriminant = (b * b) - (a * c);
        if (discriminant <= 0f)
        {
            return 0f;
        }

        float t = (b - MathF.Sqrt(discriminant)) / a;
        return t >= AvoidanceHorizon ? 0f : 1f - (t / AvoidanceHorizon);
    }

    /// <summary>Turns tried round the wanted heading, as (cos, sin): 0, then 15° steps right before left, to 180°.</summary>
    private static readonly Vector2[] Fan = BuildFan();

    private static Vector2[] BuildFan()
    {
        // cos and sin of 15°, written out so every machine turns by the same amounts.
        const float C = 0.9659258f;
        const float S = 0.25881904f;
        var fan = new Vector2[24];
        var right = new Vector2(1f, 0f);
        fan[0] = right;
        for (int k = 1; k < 12; k++)
        {
            right = new Vector2((right.X * C) - (right.Y * S), (right.Y * C) + (right.X * S));
            fan[(2 * k) - 1] = right;
            fan[2 * k] = new Vector2(right.X, -right.Y);
        }

        fan[23] = new Vector2(-1f, 0f);
        return fan;
    }

    /// <summary>What a meeting right now is worth, in the agent's speeds of straying from the wanted step.</summary>
    private const float AvoidanceWeight = 2f;

    /// <summary>What changing the last step is worth against straying from the wanted one: keeps a choice from flickering.</summary>
    private const float Steadiness = 0.3f;

    /// <summary>How much wider than touching an agent looks for neighbours.</summary>
    private const float AvoidanceMargin = 1.4f;

    /// <summary>Seconds ahead that a coming meeting makes an agent give way.</summary>
    private const float AvoidanceHorizon = 1.5f;

    /// <summary>The most neighbours and obstacles one agent's step is weighed against: the nearest gaps.</summary>
    internal const int MostHazards = 12;

    // An agent held in one spot while it has somewhere to go plans again from where it stands: pushed off its
    // line, it may find the corner it was heading for now lies behind a rock.
    private void WatchProgress(NavMesh mesh, Vector2 at, float dt)
    {
        bool going = !IsStopped && _next < _path.CornerCount && Remaining(at) > StoppingDistance;
        if (!going || Vector2.DistanceSquared(at, _stillSpot) > StuckDistance * StuckDistance)
        {
            _stillSpot = at;
            _stillFor = 0f;
            _replannedAt = 0f;
            return;
        }

        _stillFor += dt;
        if (_stillFor - _replannedAt >= ReplanAfter)
        {
            _replannedAt = _stillFor;
            Vector3 p = Transform.Position;
            mesh.CalculatePath(new Vector3(at.X, p.Y, at.Y), _destination, AreaMask, _path);
            _next = 1;
        }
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

    private Vector2 Goal(Vector2 from)
    {
        int count = _path.CornerCount;
        return count == 0 ? from : new Vector2(_path.Corners[count - 1].X, _path.Corners[count - 1].Z);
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
