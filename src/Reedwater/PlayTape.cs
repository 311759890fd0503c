using System.Globalization;
using System.Reflection;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Files;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Scripting;

namespace Reedwater;

/// <summary>The build's version (from the one <c>Version</c> property of the build) and its id (the source revision, or the module id).</summary>
internal static class BuildInfo
{
    public static readonly string Version;
    public static readonly string Id;

    static BuildInfo()
    {
        Assembly game = typeof(BuildInfo).Assembly;
        string informational = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        Version = plus < 0 ? informational : informational[..plus];
        string revision = plus < 0 ? "" : informational[(plus + 1)..];
        Id = revision.Length > 0 ? revision[..Math.Min(12, revision.Length)] : ModulesId();
    }

    public static string Describe(string version, string id) => $"Reedwater {version} (build {id})";

    // Without a source revision: the modules that make the play (the executable, the game, the engine), as built.
    private static string ModulesId()
    {
        byte[] ids = [.. new[] { typeof(BuildInfo), typeof(Reedwater.Game.ReedwaterGame), typeof(GameEngine) }
            .SelectMany(t => t.Assembly.ManifestModule.ModuleVersionId.ToByteArray())];
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(ids))[..12];
    }
}

/// <summary>
/// A run's recording or replay, plugged into the host loop: where the recording goes, the recording played back
/// instead of the devices, the problem reports, and what the run's end means for them.
/// </summary>
internal sealed class PlayTape : IDisposable
{
    public const int ExitReplayDiffers = 4;
    public const int KeepRecordings = 10;
    public const long RecordingsCap = 64L * 1024 * 1024;
    public const string ReplaysFolder = "replays";

    private const long MaxRecordingBytes = 512L * 1024 * 1024;

    private readonly string? _replayPath;
    private readonly Recording? _recording;
    private readonly double? _until;
    private readonly string? _tempFolder;
    private ReplayTap? _replay;
    private RecordingTap? _recorder;
    private ProblemReports? _reports;
    private bool _closed;
    private string? _crash;

    private PlayTape(string? replayPath, Recording? recording, double? until, string? tempFolder)
    {
        _replayPath = replayPath;
        _recording = recording;
        _until = until;
        _tempFolder = tempFolder;
        if (recording is not null)
        {
            Script = recording.Header.Option("script") is { } text ? InputScript.Parse(text).Script : null;
            Level = int.TryParse(recording.Header.Option("level"), NumberStyles.None, CultureInfo.InvariantCulture, out int level) ? level : null;
        }
    }

    public bool Replaying => _recording is not null;

    /// <summary>The recording's seed, script, level and data folder, which replace the command line's.</summary>
    public int? Seed => _recording?.Header.Seed;

    public InputScript? Script { get; }

    public int? Level { get; }

    public bool Fps => _recording?.Header.Option("fps") == "1";

    /// <summary>Whether the window lays text out with its own font: always, unless replaying a game played without a window.</summary>
    public bool LayoutWithFont => _recording is null || _recording.Header.Option("window") == "1";

    public string? DataDirectory => _tempFolder;

    /// <summary>The exit code the replay asks for, once the run is over; null when it has none to give.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>Reads the recording to replay, if one is asked for; null with a message when it cannot be played.</summary>
    public static PlayTape? Open(LaunchOptions options, out string? error)
    {
        error = null;
        if (options.ReplayPath is not { } path)
        {
            return new PlayTape(null, null, null, null);
        }

        byte[] bytes;
        try
        {
            switch (FileKinds.Of(path))
            {
                case FileKind.Missing:
                    error = $"{LaunchOptions.Quote(path)}: there is no such recording";
                    return null;
                case FileKind.Directory:
                    error = $"{LaunchOptions.Quote(path)} is a folder, not a recording";
                    return null;
                case FileKind.Special:
                    error = $"{LaunchOptions.Quote(path)} is not a regular file (a pipe or a device); save the recording to a file first";
                    return null;
            }

            var info = new FileInfo(path);

            if (info.Length > MaxRecordingBytes)
            {
                error = $"{LaunchOptions.Quote(path)}: {info.Length} bytes is larger than any recording";
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{LaunchOptions.Quote(path)}: cannot be read: {e.Message}";
            return null;
        }

        Recording? recording = Recording.Read(bytes, out string? problem);
        if (recording is null)
        {
            error = $"{LaunchOptions.Quote(path)} cannot be replayed: {problem}";
            return null;
        }

        RecordingHeader header = recording.Header;
        if (header.Version != BuildInfo.Version || header.BuildId != BuildInfo.Id)
        {
            error = $"{LaunchOptions.Quote(path)} was recorded by {BuildInfo.Describe(header.Version, header.BuildId)}; this is "
                + $"{BuildInfo.Describe(BuildInfo.Version, BuildInfo.Id)}: a recording replays only on the build that made it";
            return null;
        }

        if (header.Option("level") is { } levelText
            && !(int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level >= 1 && level <= LaunchOptions.LevelCount))
        {
            error = $"{LaunchOptions.Quote(path)} cannot be replayed: it starts on level '{LaunchOptions.Quote(levelText)}', which this build does not have";
            return null;
        }

        if (header.Option("script") is { } script && !InputScript.Parse(script).Ok)
        {
            error = $"{LaunchOptions.Quote(path)} cannot be replayed: its input script is damaged";
            return null;
        }

        // The replay plays on a data folder of its own, with the save file and settings the game started from.
        string folder = Path.Combine(Path.GetTempPath(), $"reedwater-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            foreach ((string name, byte[] content) in header.Files)
            {
                if (name is not (Reedwater.Game.Save.SaveFile.FileName or Sound.SoundSettings.FileName))
                {
                    continue;
                }

                File.WriteAllBytes(Path.Combine(folder, name), content);
            }
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            error = $"cannot make a data folder for the replay in {Path.GetTempPath()}: {e.Message}";
            return null;
        }

        return new PlayTape(path, recording, options.Until, folder);
    }

    /// <summary>
    /// Starts the recording (the desktop records by default, <c>--record</c> names the file, <c>--no-record</c> turns
    /// it off) and the problem reports; returns the tap to plug into the host loop.
    /// </summary>
    public Func<LoopParts, LoopParts> Start(GameEngine engine, LaunchOptions options, string dataDirectory, int seed, int? level, string? scriptText)
    {
        if (_recording is not null)
        {
            if (options.Headless && _recording.Header.Option("window") == "1")
            {
                // Laid out with the window's font, as the game was.
                engine.Gui.TextMeasure = Reedwater.Desktop.DesktopHost.TextMeasureWithoutWindow() ?? engine.Gui.TextMeasure;
            }

            engine.Log.Write($"Replaying {_replayPath}: {_recording.Frames} frames of {BuildInfo.Describe(_recording.Header.Version, _recording.Header.BuildId)}, seed {seed}");
            return parts =>
            {
                var tap = new ReplayTap(_recording, TestFault.Wrap(engine, parts).Renderer) { Until = _until };
                _replay = tap;
                return tap.Parts;
            };
        }

        string? path = options.RecordPath is { } named ? Path.GetFullPath(named)
            : options.NoRecord || options.Headless ? null
            : NewRecordingPath(engine, dataDirectory);
        _reports = new ProblemReports(engine, dataDirectory, options.Headless);
        if (path is null && options.NoRecord)
        {
            return parts => TestFault.Wrap(engine, ReportsOnly(parts));
        }

        var header = new RecordingHeader
        {
            Version = BuildInfo.Version,
            BuildId = BuildInfo.Id,
            Seed = seed,
            Options = StartOptions(level, options.Fps, !options.Headless, scriptText),
            Files = StartFiles(dataDirectory),
        };
        var writer = new RecordingWriter(header, path, engine.Log.Write);
        if (path is not null)
        {
            engine.Log.Write($"Recording this game to {path}");
        }

        return parts =>
        {
            _recorder = new RecordingTap(TestFault.Wrap(engine, parts), writer) { AfterFrame = AfterFrame };
            _reports.Recording = _recorder;
            return _recorder.Parts;
        };
    }

    /// <summary>The last frame has run: the recording is closed on the final state, or the replay's result is told.</summary>
    public void Finish(GameEngine engine)
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        _recorder?.End(engine, RecordingEnd.Normal);
        if (_reports?.AutomaticSaved is { } report)
        {
            Console.Error.WriteLine($"Reedwater: the game met an error during this game. A problem report was saved to {report}: please attach it when you tell us about it.");
        }

        if (_replay is { } replay)
        {
            Tell(engine, replay);
        }
    }

    /// <summary>An exception escaped the frame loop: the recording is closed where it happened and a report written; or the replay says whether it crashed as recorded.</summary>
    public void Crashed(GameEngine engine, Exception e)
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        if (_replay is { } replay)
        {
            if (replay.CrashedAsRecorded(engine))
            {
                engine.Log.Write($"Replay of {_replayPath} crashed where the recording did, at frame {replay.FramesBegun}, in the same state (hash {Hex(_recording!.EndHash)})");
                ExitCode = Launcher.ExitOk;
            }
            else
            {
                Tell(engine, replay);
            }

            return;
        }

        if (_recorder is { } recorder)
        {
            ulong hash = StateHash.Value(engine);
            _reports?.Save($"the game stopped on an error: {e.GetType().Name}: {e.Message}", recorder.Writer.Snapshot(hash, RecordingEnd.Crash), null, automatic: true);
            recorder.Writer.End(hash, RecordingEnd.Crash);
        }
        else
        {
            _reports?.Save($"the game stopped on an error: {e.GetType().Name}: {e.Message}", null, null, automatic: true);
        }

        _crash = _reports?.LastSaved;
    }

    /// <summary>The words said on the way out after a crash: where its report went.</summary>
    public string? CrashReportPath => _crash;

    public void Dispose()
    {
        _recorder?.Writer.Dispose();
        if (_tempFolder is not null)
        {
            try
            {
                Directory.Delete(_tempFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A replay's scratch folder in the temporary folder: the system clears it in time.
            }
        }
    }

    private static string Hex(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    private void Tell(GameEngine engine, ReplayTap replay)
    {
        if (replay.Mismatch is { } m)
        {
            string where = m.Frame == _recording!.Frames && _recording.End == RecordingEnd.Crash
                ? $"frame {m.Frame}, where the recording crashed: this run did not crash there (state hash {Hex(m.Now)})"
                : $"frame {m.Frame} ({engine.Time.UnscaledTime.ToString("0.00", CultureInfo.InvariantCulture)} s): the recording's state hash there is {Hex(m.Recorded)}, this run's is {Hex(m.Now)}";
            string message = $"Replay of {_replayPath} differs at {where}";
            engine.Log.Write(message);
            Console.Error.WriteLine($"Reedwater: {message}");
            ExitCode = ExitReplayDiffers;
        }
        else if (replay.Finished)
        {
            engine.Log.Write($"Replay of {_replayPath} matched: {replay.FramesDone} frames, every state hash the same, ending on {Hex(_recording!.EndHash)}");
            ExitCode = Launcher.ExitOk;
        }
        else if (replay.ReachedUntil)
        {
            engine.Log.Write($"Replay of {_replayPath} stopped at {_until?.ToString(CultureInfo.InvariantCulture)} s (frame {replay.FramesDone} of {_recording!.Frames}) as asked; every state hash so far matched");
            ExitCode = Launcher.ExitOk;
        }
        else
        {
            engine.Log.Write($"Replay of {_replayPath} stopped at frame {replay.FramesDone} of {_recording!.Frames} before its end; every state hash so far matched");
        }
    }

    private LoopParts ReportsOnly(LoopParts parts)
    {
        var tap = new AfterFrameTap(parts, AfterFrame);
        return new LoopParts(parts.Devices, parts.Clock, tap);
    }

    private void AfterFrame(GameEngine engine) => _reports?.AfterFrame(engine);

    private static List<KeyValuePair<string, string>> StartOptions(int? level, bool fps, bool window, string? scriptText)
    {
        var options = new List<KeyValuePair<string, string>>();
        if (window)
        {
            options.Add(new("window", "1"));
        }

        if (level is { } n)
        {
            options.Add(new("level", n.ToString(CultureInfo.InvariantCulture)));
        }

        if (fps)
        {
            options.Add(new("fps", "1"));
        }

        if (scriptText is not null)
        {
            options.Add(new("script", scriptText));
        }

        return options;
    }

    /// <summary>The save file and the settings as the game will find them: what it reads at its start shapes the play.</summary>
    private static List<KeyValuePair<string, byte[]>> StartFiles(string dataDirectory)
    {
        var files = new List<KeyValuePair<string, byte[]>>();
        foreach (string name in new[] { Reedwater.Game.Save.SaveFile.FileName, Sound.SoundSettings.FileName })
        {
            if (ProblemReports.ReadShared(Path.Combine(dataDirectory, name)) is { } content)
            {
                files.Add(new(name, content));
            }
        }

        return files;
    }

    private static string? NewRecordingPath(GameEngine engine, string dataDirectory)
    {
        string folder = Path.Combine(dataDirectory, ReplaysFolder);
        try
        {
            Directory.CreateDirectory(folder);
            RecordingFolder.Prune(folder, "*.rwr", KeepRecordings - 1, RecordingsCap);
            return RecordingFolder.NewName(folder, "game-", ".rwr");
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            engine.Log.Write($"Cannot keep recordings in {folder}: {e.Message}; this game is not recorded to a file");
            return null;
        }
    }

    /// <summary>Runs the problem reports after each frame when nothing records.</summary>
    private sealed class AfterFrameTap(LoopParts inner, Action<GameEngine> afterFrame) : IFrameRenderer
    {
        public System.Numerics.Vector2 ScreenSize => inner.Renderer.ScreenSize;

        public bool CloseRequested => inner.Renderer.CloseRequested;

        public void BeforeFrame(GameEngine engine) => inner.Renderer.BeforeFrame(engine);

        public void Draw(GameEngine engine)
        {
            afterFrame(engine);
            inner.Renderer.Draw(engine);
        }
    }
}
