// Sound is made outside the replay and the state hash: the platform's own sine and powers are fine here.
#pragma warning disable RS0030

namespace Reedwater.Engine.Audio;

/// <summary>One stage of the mixer: its sources (or child groups) are scaled by its level, then by its parent's.</summary>
public sealed class AudioMixerGroup
{
    /// <summary>The lowest level; it is silence exactly.</summary>
    public const float SilenceDb = -80f;

    /// <summary>The highest level a group takes.</summary>
    public const float MaxDb = 20f;

    /// <summary>How long a sound of a group takes to fade out when its source goes away (its scene ends) unless the group says otherwise.</summary>
    public const float DefaultReleaseSeconds = 0.008f;

    private float _volumeDb;
    private float _fadeDb;
    private float _releaseSeconds = DefaultReleaseSeconds;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The group this one feeds; null for the master.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Level in decibels, kept between −80 (silence) and +20.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsNaN(value) ? SilenceDb : Math.Clamp(value, SilenceDb, MaxDb);
    }

    /// <summary>
    /// A second level after <see cref="VolumeDb"/>, kept between −80 and 0, for fades: a fade moves this
    /// one, so the level the player set is never taken for a fade's and a fade never reads as a mute.
    /// </summary>
    public float FadeDb
    {
        get => _fadeDb;
        set => _fadeDb = float.IsNaN(value) ? SilenceDb : Math.Clamp(value, SilenceDb, 0f);
    }

    /// <summary>
    /// Seconds a sound still playing through this group takes to fade out when its source goes away, as at a
    /// change of scene: a few milliseconds for effects, longer for music that should be heard to end. Kept
    /// between 1 ms and 5 s.
    /// </summary>
    public float ReleaseSeconds
    {
        get => _releaseSeconds;
        set => _releaseSeconds = float.IsNaN(value) ? DefaultReleaseSeconds : Math.Clamp(value, 0.001f, 5f);
    }

    /// <summary>The linear factor of this group and all above it, fades included.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = AudioMixer.DbToGain(_volumeDb) * AudioMixer.DbToGain(_fadeDb);
            for (AudioMixerGroup? g = Parent; g is not null && gain > 0f; g = g.Parent)
            {
                gain *= AudioMixer.DbToGain(g._volumeDb) * AudioMixer.DbToGain(g._fadeDb);
            }

            return gain;
        }
    }

    public override string ToString() => Name;
}

/// <summary>
/// The one mixer every source plays through. The engine gives it a master; the game declares the groups that
/// feed it (<see cref="AddGroup"/>) and the levels it exposes by name in decibels (<see cref="Expose"/>).
/// </summary>
public sealed class AudioMixer
{
    private readonly AudioSystem _system;
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly List<(string Name, AudioMixerGroup Group)> _exposed = new();

    internal AudioMixer(AudioSystem system)
    {
        _system = system;
        Master = new AudioMixerGroup("Master", null);
        _groups.Add(Master);
    }

    /// <summary>Where the master's limiter starts to bend the mix: a sound alone should stay under it, only pile-ups reach it.</summary>
    public const float LimiterKnee = MasterLimiter.Knee;

    /// <summary>The last stage, where every group ends and a source without a group plays.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>The master, then the groups in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The names of the exposed levels, in the order they were exposed.</summary>
    public IEnumerable<string> ExposedParameters => _exposed.Select(e => e.Name);

    /// <summary>
    /// A group called <paramref name="name"/> feeding <paramref name="parent"/> (the master when null). Asking
    /// again for the same group gives it back; a name already used elsewhere in the tree is an error.
    /// </summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        parent ??= Master;
        if (!_groups.Contains(parent))
        {
            throw new ArgumentException($"{parent.Name} is not a group of this mixer", nameof(parent));
        }

        if (FindGroup(name) is { } known)
        {
            return known.Parent == parent ? known : throw new InvalidOperationException($"The mixer already has a group '{name}' under {known.Parent?.Name ?? "nothing"}");
        }

        var group = new AudioMixerGroup(name, parent);
        _groups.Add(group);
        return group;
    }

    /// <summary>The group called <paramref name="name"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (AudioMixerGroup g in _groups)
        {
            if (g.Name == name)
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>Makes <paramref name="group"/>'s level readable and settable as <paramref name="parameter"/>; exposing a name twice for two groups is an error.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter);
        if (!_groups.Contains(group))
        {
            throw new ArgumentException($"{group.Name} is not a group of this mixer", nameof(group));
        }

        AudioMixerGroup? known = Exposed(parameter);
        if (known == group)
        {
            return;
        }

        if (known is not null)
        {
            throw new InvalidOperationException($"'{parameter}' already exposes {known.Name}");
        }

        _exposed.Add((parameter, group));
    }

    /// <summary>Linear factor of a level: −80 dB and below is 0 exactly, 0 dB is 1.</summary>
    public static float DbToGain(float db) => db <= AudioMixerGroup.SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Level of a linear factor; 0 and below (and anything under −80 dB) is −80.</summary>
    public static float GainToDb(float gain) => gain <= 0.0001f ? AudioMixerGroup.SilenceDb : 20f * MathF.Log10(gain);

    /// <summary>Sets an exposed level; false (and nothing changes) for a name the mixer does not expose.</summary>
    public bool SetFloat(string name, float dB)
    {
        AudioMixerGroup? group = Exposed(name);
        if (group is null)
        {
            return false;
        }

        group.VolumeDb = dB;
        return true;
    }

    /// <summary>Reads an exposed level; false (and −80) for a name the mixer does not expose.</summary>
    public bool GetFloat(string name, out float dB)
    {
        AudioMixerGroup? group = Exposed(name);
        dB = group?.VolumeDb ?? AudioMixerGroup.SilenceDb;
        return group is not null;
    }

    /// <summary>Sets the fade stage of an exposed level; false (and nothing changes) for a name the mixer does not expose.</summary>
    public bool SetFadeFloat(string name, float dB)
    {
        AudioMixerGroup? group = Exposed(name);
        if (group is null)
        {
            return false;
        }

        group.FadeDb = dB;
        return true;
    }

    /// <summary>Reads the fade stage of an exposed level; false (and −80) for a name the mixer does not expose.</summary>
    public bool GetFadeFloat(string name, out float dB)
    {
        AudioMixerGroup? group = Exposed(name);
        dB = group?.FadeDb ?? AudioMixerGroup.SilenceDb;
        return group is not null;
    }

    /// <summary>Puts every group's fade stage back to 0 dB: each group plays at its own level again.</summary>
    public void ClearFades()
    {
        foreach (AudioMixerGroup group in Groups)
        {
            group.FadeDb = 0f;
        }
    }

    /// <summary>
    /// Mixes every playing source into <paramref name="output"/> (mono, one float per sample frame at
    /// <paramref name="sampleRate"/>, overwritten, kept under full scale by the master's limiter) and moves the playheads and the
    /// delays on by as much time as the buffer holds.
    /// </summary>
    public void Render(Span<float> output, int sampleRate) => _system.Process(output, output.Length, sampleRate, mix: true);

    private AudioMixerGroup? Exposed(string name)
    {
        foreach ((string exposed, AudioMixerGroup group) in _exposed)
        {
            if (exposed == name)
            {
                return group;
            }
        }

        return null;
    }
}
