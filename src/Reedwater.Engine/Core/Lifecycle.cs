namespace Reedwater.Engine.Core;

/// <summary>
/// Where a behaviour stands in its life. The usual road is Attached, Created, Running, Destroying, Destroyed; a
/// behaviour whose object was never active skips the middle (Attached, then Destroyed, with no calls at all),
/// and a copy of a reusable template goes from Destroyed (or Attached) to Pooled and from there back to
/// Attached when the pool hands it out again.
/// </summary>
public enum Lifecycle
{
    /// <summary>Attached to its object (or handed out again by the pool); no creation call yet. Stays here while its object is inactive.</summary>
    Attached,

    /// <summary>Creation call made, first-frame call not yet (its object or itself may be switched off).</summary>
    Created,

    /// <summary>First-frame call made; frame ticks and physics steps reach it while it and its object are on.</summary>
    Running,

    /// <summary>Created, then destroyed: its destroyed call runs at the end of the frame. A behaviour never created does not pass here.</summary>
    Destroying,

    /// <summary>Gone for good: its destroyed call has run, or it was never created and so gets none.</summary>
    Destroyed,

    /// <summary>A copy kept by the pool: off every list and out of every scene until it is handed out again.</summary>
    Pooled,
}

/// <summary>Every move between stages lives here; each checks the stage it comes from, and any other is an engine fault.</summary>
public abstract partial class Behaviour
{
    /// <summary>Where this behaviour stands in its life; only the moves below change it.</summary>
    public Lifecycle Stage { get; private set; } = Lifecycle.Attached;

    /// <summary>Attached to Created, just before the creation call.</summary>
    internal void MoveToCreated() => Move(Lifecycle.Attached, Lifecycle.Created);

    /// <summary>Created to Running, just before the first-frame call.</summary>
    internal void MoveToRunning() => Move(Lifecycle.Created, Lifecycle.Running);

    /// <summary>
    /// Destroyed during play: a created behaviour now waits for its destroyed call (true). One never created
    /// stays Attached and gets no call; one already on its way, or gone, stays so (false).
    /// </summary>
    internal bool BeginDestroying()
    {
        switch (Stage)
        {
            case Lifecycle.Created or Lifecycle.Running:
                Stage = Lifecycle.Destroying;
                return true;
            case Lifecycle.Attached or Lifecycle.Destroying or Lifecycle.Destroyed:
                return false;
            default:
                throw Refused(Lifecycle.Destroying, "Created or Running");
        }
    }

    /// <summary>Destroying to Destroyed, just before the destroyed call: true when that call is due (never for one never created or already called).</summary>
    internal bool FinishDestroying()
    {
        if (Stage is Lifecycle.Attached or Lifecycle.Destroyed)
        {
            return false;
        }

        Move(Lifecycle.Destroying, Lifecycle.Destroyed);
        return true;
    }

    /// <summary>Taken off its object for good: after its destroyed call, or never created.</summary>
    internal void MoveToRemoved()
    {
        if (Stage is not (Lifecycle.Attached or Lifecycle.Destroyed))
        {
            throw Refused(Lifecycle.Destroyed, "Attached or Destroyed");
        }

        Stage = Lifecycle.Destroyed;
    }

    /// <summary>Kept by the pool: after its destroyed call, or never created (a copy built ahead, or one whose object stayed off).</summary>
    internal void MoveToPool()
    {
        if (Stage is not (Lifecycle.Attached or Lifecycle.Destroyed))
        {
            throw Refused(Lifecycle.Pooled, "Attached or Destroyed");
        }

        Stage = Lifecycle.Pooled;
    }

    /// <summary>Handed out again by the pool: a new life from Attached, switched on or off as its template made it.</summary>
    internal void MoveOutOfPool(Behaviour snapshot)
    {
        Move(Lifecycle.Pooled, Lifecycle.Attached);
        _enabled = snapshot._enabled;
    }

    private void Move(Lifecycle from, Lifecycle to)
    {
        if (Stage != from)
        {
            throw Refused(to, from.ToString());
        }

        Stage = to;
    }

    private InvalidOperationException Refused(Lifecycle to, string from) =>
        new($"{GetType().Name} on '{SceneObject.Name}' cannot go from {Stage} to {to} (only from {from})");
}
