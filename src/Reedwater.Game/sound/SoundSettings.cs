using System.Text.Json;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Files;

namespace Sound;

/// <summary>
/// The player's sound and music choice, kept between runs in "settings.json" in the data folder (apart from
/// the save file). Read once per run: a missing or unreadable file means both on. A choice is written at
/// once as a whole file; a write that fails is logged once and play goes on with the choice in the mixer.
/// </summary>
public sealed class SoundSettings
{
    public const string FileName = "settings.json";

    /// <summary>The two switches take a few dozen bytes; a bigger file is not read into memory.</summary>
    public const int MaxBytes = 64 * 1024;

    private readonly SafeFile _file;

    private SoundSettings(GameEngine engine, bool soundOn, bool musicOn)
    {
        _file = new SafeFile(PathIn(engine), "the sound settings file", engine.Log.Write);
        SoundOn = soundOn;
        MusicOn = musicOn;
    }

    public bool SoundOn { get; private set; }

    public bool MusicOn { get; private set; }

    public string Path => _file.Path;

    /// <summary>This run's settings; the first call reads the file and mutes the mixer's groups the player had switched off.</summary>
    public static SoundSettings For(GameEngine engine) => engine.Service(static e => Read(e).MuteSwitchedOff(e));

    private SoundSettings MuteSwitchedOff(GameEngine engine)
    {
        AudioMixer mixer = GameMixer.Of(engine);
        if (!SoundOn)
        {
            mixer.SetFloat(GameMixer.SoundVolume, AudioMixerGroup.SilenceDb);
        }

        if (!MusicOn)
        {
            mixer.SetFloat(GameMixer.MusicVolume, AudioMixerGroup.SilenceDb);
        }

        return this;
    }

    /// <summary>Keeps the choice and writes the file when it changed.</summary>
    public void Set(bool soundOn, bool musicOn)
    {
        if (soundOn == SoundOn && musicOn == MusicOn)
        {
            return;
        }

        SoundOn = soundOn;
        MusicOn = musicOn;
        _file.WriteAll(JsonSerializer.Serialize(new Stored { sound = soundOn, music = musicOn }));
    }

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

            Stored? stored = JsonSerializer.Deserialize<Stored>(FileOps.Disk.ReadAll(path, MaxBytes));
            if (stored is { sound: { } sound, music: { } music })
            {
                return new SoundSettings(engine, sound, music);
            }

            why = "it does not hold the sound and music choice";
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
        return new SoundSettings(engine, true, true);
    }

    private static string PathIn(GameEngine engine) => System.IO.Path.Combine(engine.DataDirectory, FileName);

    // The file's shape: {"sound":true,"music":false}.
    private sealed class Stored
    {
#pragma warning disable IDE1006 // the names are the file's keys
        public bool? sound { get; set; }

        public bool? music { get; set; }
#pragma warning restore IDE1006
    }
}
