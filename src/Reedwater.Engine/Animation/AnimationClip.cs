using System.Collections;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Animation;

/// <summary>A moment in a clip at which the named parameterless method runs on the behaviours of the player's object.</summary>
public readonly record struct ClipEvent(float Time, string MethodName);

/// <summary>
/// A procedural clip: <c>sample(transform, seconds)</c> poses the player's object for a playhead between 0 and
/// <see cref="Length"/>. Clips hold no playing state, so one clip can serve many players.
/// </summary>
public sealed class AnimationClip
{
    private readonly Action<Transform, float> _sample;

    public AnimationClip(string name, float length, Action<Transform, float> sample)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(sample);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Name = name;
        Length = length;
        _sample = sample;
    }

    public string Name { get; }

    /// <summary>Seconds from the first pose to the last.</summary>
    public float Length { get; }

    /// <summary>Start again from the beginning on reaching the end, instead of stopping there.</summary>
    public bool Loop { get; init; }

    /// <summary>The clip's events, kept in time order (events of equal time in the order they were added).</summary>
    public ClipEventList Events { get; } = new();

    /// <summary>Poses <paramref name="transform"/> at <paramref name="time"/> seconds into the clip.</summary>
    public void Sample(Transform transform, float time) => _sample(transform, Math.Clamp(time, 0f, Length));

    public override string ToString() => Name;
}

/// <summary>A clip's events in time order.</summary>
public sealed class ClipEventList : IReadOnlyList<ClipEvent>
{
    private readonly List<ClipEvent> _events = new();

    public int Count => _events.Count;

    public ClipEvent this[int index] => _events[index];

    public void Add(ClipEvent clipEvent)
    {
        ArgumentNullException.ThrowIfNull(clipEvent.MethodName);
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > clipEvent.Time)
        {
            at--;
        }

        _events.Insert(at, clipEvent);
    }

    public void Add(float time, string methodName) => Add(new ClipEvent(time, methodName));

    public void Clear() => _events.Clear();

    public List<ClipEvent>.Enumerator GetEnumerator() => _events.GetEnumerator();

    IEnumerator<ClipEvent> IEnumerable<ClipEvent>.GetEnumerator() => _events.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _events.GetEnumerator();
}
