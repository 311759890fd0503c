using System.Runtime.InteropServices;
using Reedwater.Desktop;
using Reedwater.Engine.Analytics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Files;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Scripting;
using Reedwater.Game;
using Sound;

namespace Reedwater;

/// <summary>Reads the command line, makes the engine, installs the game and runs it on the desktop or headless.</summary>
internal static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitError = 1;
    public const int ExitUsage = 2;
    public const int ExitGameExceptions = 3;
    public const int ExitReplayDiffers = PlayTape.ExitReplayDiffers;

    public const string LogFileName = "reedwater.log";
    public const string PreviousLogFileName = "reedwater.prev.log";

    /// <summary>Starts the game step by step, in this order; each step that stops the start says so with an exit code.</summary>
    public static int Run(string[] args)
    {
        StartupTrace.Mark("Main reached");

        // The physics library readies its step on a worker while options, data folder and menu are made.
        PhysicsWorld.PrepareLibrary();
        if (ReadOptions(args, out LaunchOptions options) is { } optionsExit)
        {
            return optionsExit;
        }

        using PlayTape? tape = OpenTape(options);
        if (tape is null)
        {
            return ExitUsage;
        }

        if (ReadInputScript(options, tape, out InputScript? script, out string? scriptText) is { } scriptExit)
        {
            return scriptExit;
        }

        if (MakeDataFolder(options, tape, out string dataDirectory, out string? dataFolderNote) is { } folderExit)
        {
            return folderExit;
        }

        using DataFolderLock? folderLock = LockDataFolder(options, dataDirectory);
        if (folderLock is null)
        {
            return ExitUsage;
        }

        int seed = tape.Seed ?? options.Seed ?? RealWorld.FreshSeed();
        GameEngine engine = MakeEngine(seed, dataDirectory);
        using SafeFile logFile = OpenLog(engine, dataDirectory);
        using JsonLinesAnalyticsSink? analytics = options.NoAnalytics || tape.Replaying ? null : JsonLinesAnalyticsSink.InDataDirectory(engine);
        WriteOpeningLines(engine, options, seed, dataDirectory, folderLock.Warning, dataFolderNote);
        ConnectAnalytics(engine, analytics);
        engine.Log.Write($"Reedwater started: {(options.Headless ? "headless" : "desktop")}, seed {seed}, data folder {dataDirectory}");
        StartupTrace.Mark("engine, data folder and log ready");
        if (CheckWindow(engine, options) is { } windowExit)
        {
            return windowExit;
        }

        AppLifetime lifetime = engine.Lifetime();
        using StopSignals signals = StopSignals.Listen(lifetime);
        if (Play(engine, options, tape, script, scriptText, dataDirectory, seed, lifetime, out string? hash) is { } playExit)
        {
            return playExit;
        }

        return ExitCodeAfterPlay(engine, options, tape, lifetime, hash);
    }

    /// <summary>The command line read; the runs that end there (bad options, help, the audio check, a screenshot with nowhere to go) give their exit code.</summary>
    private static int? ReadOptions(string[] args, out LaunchOptions options)
    {
        LaunchOptions? parsed = LaunchOptions.Parse(args, out string? error);
        StartupTrace.Mark("options read");
        options = parsed!;
        if (parsed is null)
        {
            foreach (string line in error!.Split(Environment.NewLine))
            {
                Console.Error.WriteLine($"Reedwater: {line}");
            }

            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }

        if (parsed.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return ExitOk;
        }

        if (parsed.AudioCheck)
        {
            var checkLog = new Log();
            checkLog.AddSink(Console.WriteLine);
            return Reedwater.Desktop.Audio.AudioCheck.Run(checkLog, GameMixer.Declare, GameMixer.EffectsGroup, GameMixer.SoundVolume) ? ExitOk : ExitError;
        }

        if (!parsed.Headless && parsed.ScreenshotPath is { } shot && ScreenshotProblem(shot) is { } shotProblem)
        {
            Console.Error.WriteLine($"Reedwater: {shotProblem}");
            return ExitUsage;
        }

        return null;
    }

    /// <summary>The recording asked for, or the one a replay plays; null (said why) when it cannot be opened.</summary>
    private static PlayTape? OpenTape(LaunchOptions options)
    {
        PlayTape? tape = PlayTape.Open(options, out string? tapeProblem);
        if (tape is null)
        {
            Console.Error.WriteLine($"Reedwater: {tapeProblem}");
        }

        return tape;
    }

    /// <summary>The input script: the one --input names, else the replay's own.</summary>
    private static int? ReadInputScript(LaunchOptions options, PlayTape tape, out InputScript? script, out string? scriptText)
    {
        script = tape.Script;
        scriptText = null;
        if (options.InputPath is not { } inputPath)
        {
            return null;
        }

        InputScriptParse parsed = InputScript.Load(inputPath);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Reedwater: {LaunchOptions.Quote(inputPath)}: {parsed.Error}");
            return ExitUsage;
        }

        script = parsed.Script;
        scriptText = File.ReadAllText(inputPath);
        return null;
    }

    /// <summary>The data folder chosen (the replay's, the one asked for, or the system's own place) and made.</summary>
    private static int? MakeDataFolder(LaunchOptions options, PlayTape tape, out string dataDirectory, out string? dataFolderNote)
    {
        dataFolderNote = null;
        if ((tape.DataDirectory ?? options.DataDirectory) is { } chosen)
        {
            dataDirectory = Path.GetFullPath(chosen);
        }
        else
        {
            (dataDirectory, dataFolderNote) = DefaultDataDirectory();
        }

        try
        {
            Directory.CreateDirectory(dataDirectory);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Reedwater: cannot use the data folder {dataDirectory}: {e.Message}");
            return ExitUsage;
        }
    }

    /// <summary>The data folder kept for this game alone; null (said why) when another game or a problem holds it.</summary>
    private static DataFolderLock? LockDataFolder(LaunchOptions options, string dataDirectory)
    {
        DataFolderLock? folderLock = DataFolderLock.TryTake(dataDirectory, out string? lockProblem, out LockRefusal refusal);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Reedwater: {lockProblem}");
            if (refusal == LockRefusal.AnotherGame && !options.Headless && options.Frames is null)
            {
                // Someone double-clicked the game again: a console line is not where they look.
                DesktopHost.ShowNotice("Reedwater is already running", "Another Reedwater game is open on the same progress.\nSwitch to its window, or close it first.");
            }
        }

        return folderLock;
    }

    private static GameEngine MakeEngine(int seed, string dataDirectory)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed, DataDirectory = dataDirectory });
        engine.Log.AddSink(Console.WriteLine);
        return engine;
    }

    /// <summary>The log file, the last run's kept beside it.</summary>
    private static SafeFile OpenLog(GameEngine engine, string dataDirectory)
    {
        // The last run's log stays readable after a crash; only the one before it goes.
        SafeFile.KeepAs(Path.Combine(dataDirectory, LogFileName), Path.Combine(dataDirectory, PreviousLogFileName));
        return engine.Log.AddFileSink(Path.Combine(dataDirectory, LogFileName));
    }

    private static void WriteOpeningLines(GameEngine engine, LaunchOptions options, int seed, string dataDirectory, string? lockWarning, string? dataFolderNote)
    {
        engine.Log.Write($"Reedwater {GameVersion.Text} on {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier})");
        engine.Log.Write($"Seed {seed}");
        if (lockWarning is not null)
        {
            engine.Log.Write(lockWarning);
        }

        if (dataFolderNote is not null)
        {
            engine.Log.Write(dataFolderNote);
        }
    }

    private static void ConnectAnalytics(GameEngine engine, JsonLinesAnalyticsSink? analytics)
    {
        if (analytics is null)
        {
            engine.Analytics.Enabled = false;
        }
        else
        {
            engine.Analytics.AddSink(analytics);
        }
    }

    /// <summary>Says when a screenshot cannot be had headless, and stops a desktop game that can open no window.</summary>
    private static int? CheckWindow(GameEngine engine, LaunchOptions options)
    {
        if (options.Headless && options.ScreenshotPath is not null)
        {
            engine.Log.Write("No screenshot in headless mode: there is no window to take it from (run without --headless, e.g. under xvfb-run)");
        }

        if (!options.Headless && DesktopHost.WindowProblem() is { } problem)
        {
            engine.Log.Write(problem);
            return ExitError;
        }

        return null;
    }

    /// <summary>The game played, headless or on the desktop, to its end; an exit code when it stopped on an error.</summary>
    private static int? Play(GameEngine engine, LaunchOptions options, PlayTape tape, InputScript? script, string? scriptText, string dataDirectory, int seed, AppLifetime lifetime, out string? hash)
    {
        hash = null;
        try
        {
            UI.FpsOverlaySettings.Of(engine).Shown = options.Fps || tape.Fps;
            int? level = tape.Level ?? options.Level;
            Func<LoopParts, LoopParts> plug = tape.Start(engine, options, dataDirectory, seed, level, scriptText);
            int frames;
            if (options.Headless)
            {
                Install(engine, level);
                frames = RunHeadless(engine, options.Frames, script, options.StateHash, plug, tape, out hash);
            }
            else
            {
                frames = RunDesktop(engine, options, script, plug, tape, level, out hash);
            }

            if (lifetime.StopReason is { } reason)
            {
                engine.Log.Write($"Stopped by {reason}");
            }

            engine.Log.Write($"Reedwater ended after {frames} frames");
            return null;
        }
        catch (WindowUnavailableException e)
        {
            engine.Log.Write(e.Message);
            return ExitError;
        }
        catch (Exception e)
        {
            engine.Log.Write($"Reedwater stopped by an error: {e}");
            tape.Crashed(engine, e);
            if (tape.CrashReportPath is { } report)
            {
                Console.Error.WriteLine($"Reedwater stopped on an error. A problem report was saved to {report}: please attach it when you tell us about it.");
            }

            return tape.ExitCode ?? ExitError;
        }
    }

    /// <summary>How the run ended: the state hash written, then a replay that differed, a script that failed, a screenshot not saved or game exceptions.</summary>
    private static int ExitCodeAfterPlay(GameEngine engine, LaunchOptions options, PlayTape tape, AppLifetime lifetime, string? hash)
    {
        if (hash is not null)
        {
            engine.Log.Write($"State hash {hash}");
        }

        if (tape.ExitCode is { } replayResult && replayResult != ExitOk)
        {
            return replayResult;
        }

        // A script line that could not be played (a click on no button) is a bad input script.
        if (lifetime.Failure is { } failure)
        {
            Console.Error.WriteLine($"Reedwater: {options.InputPath ?? options.ReplayPath}: {failure}");
            return ExitUsage;
        }

        if (DesktopHost.ScreenshotFailed && !options.Headless)
        {
            return ExitError;
        }

        if (options.FailOnException && engine.ExceptionCount > 0)
        {
            engine.Log.Write($"{engine.ExceptionCount} exceptions were thrown by the game's behaviours");
            return ExitGameExceptions;
        }

        return ExitOk;
    }

    private static void Install(GameEngine engine, int? level)
    {
        ReedwaterGame.Install(engine, level);
        StartupTrace.Mark("start menu built");

        // While the title shows, the rest of the code is readied on a worker, so play's first moments of anything
        // (a death, a nest finished, the shore bumped) do not wait for the compiler.
        CodeWarmUp.Start(typeof(GameEngine).Assembly, typeof(ReedwaterGame).Assembly, typeof(Jitter2.World).Assembly, typeof(DesktopHost).Assembly)
            .ContinueWith(t => StartupTrace.Mark($"code readied ({t.Result} methods)"), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    private static int RunHeadless(GameEngine engine, int? frames, InputScript? script, bool stateHash, Func<LoopParts, LoopParts> plug, PlayTape tape, out string? hash)
    {
        var host = new HeadlessHost(engine, script, plug);
        if (host.StepOne())
        {
            StartupTrace.Mark("first frame run");
            host.Step((frames ?? int.MaxValue) - 1);
        }

        // Taken before the objects go: after the app's end there is nothing left to fingerprint.
        tape.Finish(engine);
        hash = stateHash ? StateHash.Of(engine) : null;
        host.Shutdown();
        StartupTrace.Mark("game shut down");
        return host.FramesRun;
    }

    private static int RunDesktop(GameEngine engine, LaunchOptions options, InputScript? script, Func<LoopParts, LoopParts> plug, PlayTape tape, int? level, out string? hash)
    {
        string? taken = null;

        // The start menu is built while the window opens.
        int frames = DesktopHost.Run(engine, new DesktopOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Script = script,
            BeforeShutdown = e =>
            {
                tape.Finish(e);
                taken = options.StateHash ? StateHash.Of(e) : null;
            },
            Plug = plug,
            LayoutWithFont = tape.LayoutWithFont,
            Install = e => Install(e, level),
            Milestone = StartupTrace.Sink,
        });
        hash = taken;
        return frames;
    }

    /// <summary>Why a screenshot could not be written where it was asked for, found before the run; null when it can.</summary>
    private static string? ScreenshotProblem(string path)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? full;
        string probe = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            // The probe is ours; the player asked for their own path.
            return $"--screenshot cannot be written to {full}: {e.Message.Replace(probe, full, StringComparison.Ordinal)}";
        }
    }

    private static (string Folder, string? Note) DefaultDataDirectory()
    {
        DataFolder.Os os = DataFolder.Current;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string folder = DataFolder.For(os, Environment.GetEnvironmentVariable, home, Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        (string taken, string? note) = DataFolder.TakeOver(DataFolder.Earlier(os, Environment.GetEnvironmentVariable, home), folder);
        return (Path.GetFullPath(taken), note);
    }

    /// <summary>
    /// Ctrl+C, SIGTERM, SIGHUP and SIGQUIT ask the game to stop after the current frame, so the app ends the normal way
    /// (objects destroyed, statistics sent, the closing line written). A second Ctrl+C ends it at once.
    /// </summary>
    private sealed class StopSignals : IDisposable
    {
        /// <summary>
        /// Held for as long as the handlers are needed: a registration that is disposed or
        /// collected stops handling its signal.
        /// </summary>
        private readonly List<PosixSignalRegistration> _registrations = new();
        /// <summary>
        /// Counts SIGINT only. Handlers run outside the game's thread, so it is raised with
        /// Interlocked.
        /// </summary>
        private int _interrupts;

        public static StopSignals Listen(AppLifetime lifetime)
        {
            var signals = new StopSignals();
            signals.Add(PosixSignal.SIGTERM, "SIGTERM", lifetime);
            signals.Add(PosixSignal.SIGINT, "SIGINT", lifetime);

            // A closed terminal or SSH session, and Ctrl+\\: the progress is saved all the same.
            signals.Add(PosixSignal.SIGHUP, "SIGHUP", lifetime);
            signals.Add(PosixSignal.SIGQUIT, "SIGQUIT", lifetime);

            // The user signals mean nothing to the game; by default they would end it on the spot, unsaved.
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                bool linux = OperatingSystem.IsLinux();
                signals.Ignore((PosixSignal)(linux ? 10 : 30), "SIGUSR1");
                signals.Ignore((PosixSignal)(linux ? 12 : 31), "SIGUSR2");
            }

            return signals;
        }

        /// <summary>
        /// From here on the signals have their default effect again.
        /// </summary>
        public void Dispose()
        {
            foreach (PosixSignalRegistration registration in _registrations)
            {
                registration.Dispose();
            }
        }

        private void Ignore(PosixSignal signal, string name)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    Console.Error.WriteLine($"Reedwater: {name} ignored (SIGTERM, SIGINT, SIGHUP or SIGQUIT end the game)");
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // No such signal here.
            }
        }

        private void Add(PosixSignal signal, string name, AppLifetime lifetime)
        {
            // Each signal is tried separately, so a platform that lacks one still gets the other.
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // The second interrupt takes the default way out: the process ends there and then.
                    if (signal == PosixSignal.SIGINT && Interlocked.Increment(ref _interrupts) > 1)
                    {
                        return;
                    }

                    // Cancels the signal's default action, which would end the process before the
                    // current frame and the shutdown are done. The first Ctrl+C raises the count
                    // to 1 and gets here; the second makes it 2 and returns above with the default
                    // action intact.
                    context.Cancel = true;
                    lifetime.RequestStop(name);
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // No such signal here: the window's close button still ends the game.
            }
        }
    }
}
