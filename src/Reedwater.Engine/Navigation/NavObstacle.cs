using System.Numerics;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Navigation;

/// <summary>
/// Something round that moves by its own means (a player's body, say) and that navigation agents steer round
/// when their <see cref="NavAgent.AvoidanceMask"/> takes in its <see cref="Layer"/>. It changes no path.
/// </summary>
public sealed class NavObstacle : Component
{
    /// <summary>Agents that avoid it keep this far (plus their own radius) from its middle.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The avoidance layers it belongs to (bits), matched against each agent's mask.</summary>
    public int Layer { get; set; } = 1;

    /// <summary>A switched-off obstacle is not avoided.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How it moved over the last frame, across the plane, per second of game time.</summary>
    public Vector2 Velocity { get; private set; }

    private Vector2 _last;
    private bool _seen;

    internal bool Counts => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal Vector2 Middle
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Z);
        }
    }

    // Once a frame, before the agents move.
    internal void Track(float dt)
    {
        Vector2 now = Middle;
        Velocity = _seen && dt > 0f ? (now - _last) / dt : Vector2.Zero;
        _last = now;
        _seen = true;
    }

    protected internal override void OnAttached() => Engine.Navigation.Add(this);

    protected internal override void OnRemoved() => Engine.Navigation.Remove(this);
}
