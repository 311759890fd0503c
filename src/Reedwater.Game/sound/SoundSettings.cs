using System.Text.Json;
using System.Text.Json.Nodes;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Files;
using Reedwater.Engine.UI;

namespace Sound;

/// <summary>
/// The player's settings, kept between runs in "settings.json" in the data folder (apart from the save
/// file): the sound and music switches, the two volume sliders and how the window shows the game. Read once per run, before the first
/// frame: a missing or unreadable file means everything at its default (one log line says why), a field
/// the file lacks (a file from an older game) takes its default, and fields this game does not know (a file
/// from a newer one) are kept when the file is written again. A change is written at once as a whole file;
/// a write that fails is logged once and play goes on with the choice in the mixer.
/// </summary>
public sealed class SoundSettings
{
    public const string FileName = "settings.json";

    /// <summary>The shape of the file this game writes; a file with a higher number came from a newer game.</summary>
    public const int Version = 1;

    /// <summary>A settings file is a few hundred bytes; a bigger file is not read into memory.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>A slider's level when the file has none: full.</summary>
    public const float DefaultLevel = 1f;

    private readonly SafeFile _file;

    // Everything the file held, so what a newer game wrote there goes back out with our own fields.
    private readonly JsonObject _stored;
    private DisplayModes? _display;

    private SoundSettings(GameEngine engine, JsonObject stored)
    {
        _file = new SafeFile(PathIn(engine), "the sound settings file", engine.Log.Write);
        _stored = stored;
        SoundOn = Flag(stored, "sound");
        MusicOn = Flag(stored, "music");
        MusicLevel = Level(stored, "musicVolume");
        EffectsLevel = Level(stored, "effectsVolume");
        Captions = stored["captions"] is JsonValue captions && captions.TryGetValue(out bool on) && on;
    }

    public bool SoundOn { get; private set; }

    public bool MusicOn { get; private set; }

    /// <summary>Short captions for the sounds that carry meaning (off unless the player switched them on).</summary>
    public bool Captions { get; private set; }

    /// <summary>The music slider, 0 (silent) to 1 (full).</summary>
    public float MusicLevel { get; private set; }

    /// <summary>The effects slider, 0 (silent) to 1 (full).</summary>
    public float EffectsLevel { get; private set; }

    public string Path => _file.Path;

    /// <summary>The music group's level in dB while music is on.</summary>
    public float MusicDb => LevelToDb(MusicLevel);

    /// <summary>The effects group's level in dB while sound is on.</summary>
    public float EffectsDb => LevelToDb(EffectsLevel);

    /// <summary>
    /// A slider's place as a mixer level: the heard amplitude grows as the square of the slider, so equal
    /// steps sound like equal steps (half way is −12 dB, a tenth −40 dB); 0 is silence, −80 dB.
    /// </summary>
    public static float LevelToDb(float level)
    {
        if (float.IsNaN(level) || level <= 0f)
        {
            return AudioMixerGroup.SilenceDb;
        }

        // The heard amplitude is the square of the slider; the mixer's own conversion takes it to decibels.
        float amplitude = Math.Min(level, 1f);
        return Math.Max(AudioMixerGroup.SilenceDb, AudioMixer.GainToDb(amplitude * amplitude));
    }

    /// <summary>This run's settings; the first call reads the file and sets the mixer's groups to the player's levels and mutes.</summary>
    public static SoundSettings For(GameEngine engine) => engine.Service(static e => Read(e).Apply(e));

    // The player's levels and mutes on the mixer, the display's switches on the window.
    private SoundSettings Apply(GameEngine engine)
    {
        AudioMixer mixer = GameMixer.Of(engine);
        mixer.SetFloat(GameMixer.SoundVolume, SoundOn ? EffectsDb : AudioMixerGroup.SilenceDb);
        mixer.SetFloat(GameMixer.MusicVolume, MusicOn ? MusicDb : AudioMixerGroup.SilenceDb);

        // The window takes these before its first frame; a change from then on (a switch, F11) is kept.
        DisplayModes display = engine.Display;
        display.FullScreen = _stored["fullScreen"] is JsonValue full && full.TryGetValue(out bool f) && f;
        display.VSync = _stored["vsync"] is not JsonValue sync || !sync.TryGetValue(out bool v) || v;
        display.FrameCap = _stored["frameCap"] is JsonValue cap && cap.TryGetValue(out int c) ? c : DisplayModes.DefaultFrameCap;
        display.ReducedMotion = _stored["reducedMotion"] is JsonValue calm && calm.TryGetValue(out bool r) && r;
        display.InterfaceScale = _stored["interfaceScale"] is JsonValue size && size.TryGetValue(out double z) ? (float)z : 1f;
        _display = display;
        display.Changed += Write;
        return this;
    }

    /// <summary>Keeps the switches and writes the file when they changed.</summary>
    public void Set(bool soundOn, bool musicOn)
    {
        if (soundOn == SoundOn && musicOn == MusicOn)
        {
            return;
        }

        SoundOn = soundOn;
        MusicOn = musicOn;
        Write();
    }

    /// <summary>Keeps the captions switch and writes the file when it changed.</summary>
    public void SetCaptions(bool on)
    {
        if (on != Captions)
        {
            Captions = on;
            Write();
        }
    }

    /// <summary>Keeps the sliders (each clamped to 0..1) and writes the file when they changed.</summary>
    public void SetLevels(float music, float effects)
    {
        music = Clamp(music);
        effects = Clamp(effects);
        if (music == MusicLevel && effects == EffectsLevel)
        {
            return;
        }

        MusicLevel = music;
        EffectsLevel = effects;
        Write();
    }

    private void Write()
    {
        int version = _stored["version"] is JsonValue v && v.TryGetValue(out int read) && read > Version ? read : Version;
        _stored["version"] = version;
        _stored["sound"] = SoundOn;
        _stored["music"] = MusicOn;
        _stored["musicVolume"] = Math.Round(MusicLevel, 3);
        _stored["effectsVolume"] = Math.Round(EffectsLevel, 3);
        _stored["captions"] = Captions;
        if (_display is not null)
        {
            _stored["fullScreen"] = _display.FullScreen;
            _stored["vsync"] = _display.VSync;
            _stored["frameCap"] = _display.FrameCap;
            _stored["reducedMotion"] = _display.ReducedMotion;
            _stored["interfaceScale"] = Math.Round(_display.InterfaceScale, 2);
        }

        _file.WriteAll(_stored.ToJsonString());
    }

    /// <summary>The file's controls part, made empty when the file has none; <see cref="UI.GameControls"/> reads and fills it.</summary>
    public JsonObject StoredControls
    {
        get
        {
            if (_stored["controls"] is not JsonObject controls)
            {
                controls = new JsonObject();
                _stored["controls"] = controls;
            }

            return controls;
        }
    }

    /// <summary>Writes the file after the controls part changed.</summary>
    public void WriteControls() => Write();

    private static SoundSettings Read(GameEngine engine)
    {
        string path = PathIn(engine);
        string why;
        try
        {
            // Only a plain file is read: a pipe or a device could hold the game up for ever.
            FileKind kind = FileKinds.Of(path);
            if (kind is FileKind.Missing)
            {
                throw new FileNotFoundException();
            }

            if (kind is not FileKind.Regular)
            {
                throw new IOException("it is not a plain file");
            }

            if (JsonNode.Parse(FileOps.Disk.ReadAll(path, MaxBytes)) is JsonObject stored)
            {
                return new SoundSettings(engine, stored);
            }

            why = "it does not hold the settings";
        }
        catch (FileNotFoundException)
        {
            why = "there is none yet";
        }
        catch (DirectoryNotFoundException)
        {
            why = "there is none yet";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            why = e.Message;
        }

        engine.Log.Write($"Sound settings not read from {path} ({why}): sound and music are on");
        return new SoundSettings(engine, new JsonObject());
    }

    // A field that is missing or of the wrong kind takes its default: on.
    private static bool Flag(JsonObject stored, string name) =>
        stored[name] is not JsonValue value || !value.TryGetValue(out bool on) || on;

    private static float Level(JsonObject stored, string name)
    {
        if (stored[name] is JsonValue value && value.TryGetValue(out double level) && double.IsFinite(level))
        {
            return Clamp((float)level);
        }

        return DefaultLevel;
    }

    private static float Clamp(float level) => float.IsNaN(level) ? DefaultLevel : Math.Clamp(level, 0f, 1f);

    private static string PathIn(GameEngine engine) => System.IO.Path.Combine(engine.DataDirectory, FileName);
}
