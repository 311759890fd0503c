namespace Reedwater.Engine.Core;

/// <summary>
/// Marks a field of an engine component that a reset for reuse deliberately leaves as it is (the engine's own
/// bookkeeping, a value worked out again when the copy comes back). Every other field is put back as the
/// template made it by the pool's field copy; a test holds every reusable component to that.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
internal sealed class KeptOnReuseAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}

/// <summary>
/// Marks a field whose value is shared with the template and never changed in place (only swapped whole), so
/// putting the template's reference back resets it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
internal sealed class SharedOnReuseAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
