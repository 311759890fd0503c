using Reedwater.Engine.Core;

namespace Reedwater.Engine.Animation;

/// <summary>
/// An object's animation parameters: named triggers and booleans, addressed by <see cref="StringToHash"/>
/// of their names. Game code sets them; the animation drivers on the object read them and pose its model.
/// A trigger stays set until a driver consumes it (or it is reset), so one fired while nothing listens is
/// taken by the next driver that looks.
/// </summary>
public sealed class AnimationController : Component
{
    // Sized with the object (at a load or when a copy is made), so the first trigger in play makes no garbage;
    // a reused copy's are emptied, as a template's are made.
    private readonly HashSet<int> _triggers = new(4);
    private readonly Dictionary<int, bool> _bools = new(4);

    protected internal override bool CanResetForReuse => true;

    /// <summary>The stable hash of a parameter name: 32-bit FNV-1a over its UTF-16 units.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }

        return unchecked((int)hash);
    }

    public void SetTrigger(int hash) => _triggers.Add(hash);

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int hash) => _triggers.Remove(hash);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public bool IsTriggerSet(int hash) => _triggers.Contains(hash);

    /// <summary>For drivers: true (and the trigger is cleared) when the trigger was set.</summary>
    public bool ConsumeTrigger(int hash) => _triggers.Remove(hash);

    public void SetBool(int hash, bool value) => _bools[hash] = value;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    /// <summary>The boolean's value; false for one never set.</summary>
    public bool GetBool(int hash) => _bools.TryGetValue(hash, out bool value) && value;

    public bool GetBool(string name) => GetBool(StringToHash(name));
}
