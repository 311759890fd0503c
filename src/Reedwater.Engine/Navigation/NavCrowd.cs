using System.Numerics;
using System.Runtime.InteropServices;

namespace Reedwater.Engine.Navigation;

/// <summary>
/// The agents of one navigation update as their neighbours see them: where each stands now, how it moved last,
/// its size and layer, side by side in one array, so that an agent steering round the others passes over the
/// far ones at a glance instead of asking each one's object. Each agent is brought up to date as soon as it has
/// moved, so a later one sees it where it is, exactly as when every agent read every other's transform.
/// </summary>
internal sealed class NavCrowd
{
    private readonly List<int> _near = new(32);
    private Hazard[] _hazards = new Hazard[32];
    private Member[] _members = new Member[16];
    private int _count;

    public int Count => _count;

    /// <summary>Every agent looks at every other, near or far: the yardstick the quick look is held to.</summary>
    internal bool LooksAtAll { get; set; }

    public ref readonly Member this[int index] => ref _members[index];

    /// <summary>Takes every agent as it stands before the update; those not switched on, alive and active are left out.</summary>
    public void Gather(List<NavAgent> agents)
    {
        _count = agents.Count;
        if (_members.Length < _count)
        {
            _members = new Member[Math.Max(_count, _members.Length * 2)];
        }

        for (int i = 0; i < _count; i++)
        {
            NavAgent agent = agents[i];
            ref Member member = ref _members[i];
            member.Live = agent.Enabled && !agent.IsDestroyed && agent.SceneObject.ActiveInHierarchy;
            member.Layer = agent.AvoidanceLayer;
            member.Mask = agent.AvoidanceMask;
            member.Radius = agent.Radius;
            if (member.Live)
            {
                Take(ref member, agent);
            }
        }
    }

    public bool IsLive(int index) => _members[index].Live;

    /// <summary>The agent at <paramref name="index"/> has moved: its neighbours see it where it is now.</summary>
    public void Moved(int index, NavAgent agent) => Take(ref _members[index], agent);

    /// <summary>
    /// The live agents other than <paramref name="self"/> on a layer of <paramref name="mask"/>, in the order they
    /// were added, that could bend the step of an agent of <paramref name="radius"/> at <paramref name="at"/> moving at
    /// <paramref name="speed"/>: within touching and a margin plus what the two close in the horizon (see
    /// <see cref="NavAgent"/>'s avoidance), and a hair for rounding. Valid until the next call.
    /// </summary>
    public ReadOnlySpan<int> Near(int self, Vector2 at, float radius, float speed, int mask, float margin, float horizon)
    {
        _near.Clear();
        for (int i = 0; i < _count; i++)
        {
            ref Member other = ref _members[i];
            if (i == self || !other.Live || (other.Layer & mask) == 0)
            {
                continue;
            }

            float reach = ((((radius + other.Radius) * margin) + ((speed + other.Speed) * horizon)) * 1.001f) + 1e-3f;
            if (LooksAtAll || Vector2.DistanceSquared(other.Position, at) < reach * reach)
            {
                _near.Add(i);
            }
        }

        return CollectionsMarshal.AsSpan(_near);
    }

    /// <summary>Room for <paramref name="count"/> hazards of one agent's step; valid until the next call.</summary>
    public Span<Hazard> Hazards(int count)
    {
        if (_hazards.Length < count)
        {
            _hazards = new Hazard[Math.Max(count, _hazards.Length * 2)];
        }

        return _hazards.AsSpan(0, count);
    }

    private static void Take(ref Member member, NavAgent agent)
    {
        Vector3 p = agent.Transform.Position;
        Vector3 v = agent.Velocity;
        member.Position = new Vector2(p.X, p.Z);
        member.Velocity = new Vector2(v.X, v.Z);
        member.Speed = member.Velocity.Length();
        member.Held = agent.StuckSeconds;
    }

    /// <summary>
    /// Something one agent's step might run into: where it is from the agent, the closing speed but for the
    /// step's own part, how many times the step counts, and how far apart their middles must keep.
    /// </summary>
    internal struct Hazard
    {
        public Vector2 Offset;
        public Vector2 Rest;
        public float Twice;
        public float Apart;

        /// <summary>How far the two are from touching, squared the way the hazard test measures it.</summary>
        public float Gap;

        /// <summary>The offset's length squared less the width squared: below 0 they touch now. Set once, read by every heading tried.</summary>
        public float Touch;

        /// <summary>How far apart the middles are (worked out only for two already touching).</summary>
        public float Distance;
    }

    /// <summary>One agent as the others see it.</summary>
    internal struct Member
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Speed;
        public float Held;
        public float Radius;
        public int Layer;
        public int Mask;
        public bool Live;
    }
}
