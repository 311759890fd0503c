namespace Reedwater.Engine.Core;

/// <summary>
/// Marks a field of an engine component that its reset for reuse deliberately leaves as it is (the engine's own
/// bookkeeping, a buffer kept to make no garbage, a value worked out again when the copy comes back). Every other
/// field must be put back as the template made it; a test holds every engine component to that, so a new field
/// cannot be forgotten.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
internal sealed class KeptOnReuseAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
