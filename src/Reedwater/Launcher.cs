using Reedwater.Desktop;
using Reedwater.Engine.Analytics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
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

    public static int Run(string[] args)
    {
        LaunchOptions? options = LaunchOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"Reedwater: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return ExitOk;
        }

        if (options.AudioCheck)
        {
            var checkLog = new Log();
            checkLog.AddSink(Console.WriteLine);
            return Reedwater.Desktop.Audio.AudioCheck.Run(checkLog, GameMixer.Declare, GameMixer.EffectsGroup, GameMixer.SoundVolume) ? ExitOk : ExitError;
        }

        InputScript? script = null;
        if (options.InputPath is { } inputPath)
        {
            InputScriptParse parsed = InputScript.Load(inputPath);
            if (!parsed.Ok)
            {
                Console.Error.WriteLine($"Reedwater: {inputPath}: {parsed.Error}");
                return ExitUsage;
            }

            script = parsed.Script;
        }

        string dataDirectory = Path.GetFullPath(options.DataDirectory ?? DefaultDataDirectory());
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Reedwater: cannot use the data folder {dataDirectory}: {e.Message}");
            return ExitUsage;
        }

        int seed = options.Seed ?? RealWorld.FreshSeed();
        var engine = new GameEngine(new EngineOptions { Seed = seed, DataDirectory = dataDirectory });
        engine.Log.AddSink(Console.WriteLine);
        using IDisposable? logFile = engine.Log.AddFileSink(Path.Combine(dataDirectory, "reedwater.log"));
        engine.Log.Write($"Seed {seed}");
        if (options.NoAnalytics)
        {
            engine.Analytics.Enabled = false;
        }
        else
        {
            engine.Analytics.AddSink(JsonLinesAnalyticsSink.InDataDirectory(engine));
        }

        engine.Log.Write($"Reedwater started: {(options.Headless ? "headless" : "desktop")}, seed {seed}, data folder {dataDirectory}");
        if (options.Headless && options.ScreenshotPath is not null)
        {
            engine.Log.Write("No screenshot in headless mode: there is no window to take it from (run without --headless, e.g. under xvfb-run)");
        }

        if (!options.Headless && DesktopHost.WindowProblem() is { } problem)
        {
            engine.Log.Write(problem);
            return ExitError;
        }

        try
        {
            ReedwaterGame.Install(engine);
            int frames = options.Headless ? RunHeadless(engine, options.Frames, script) : DesktopHost.Run(engine, new DesktopOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                Script = script,
            });
            engine.Log.Write($"Reedwater ended after {frames} frames");
        }
        catch (WindowUnavailableException e)
        {
            engine.Log.Write(e.Message);
            return ExitError;
        }
        catch (Exception e)
        {
            engine.Log.Write($"Reedwater stopped by an error: {e}");
            return ExitError;
        }

        // A script line that could not be played (a click on no button) is a bad input script.
        if (engine.Lifetime().Failure is { } failure)
        {
            Console.Error.WriteLine($"Reedwater: {options.InputPath}: {failure}");
            return ExitUsage;
        }

        if (options.FailOnException && engine.ExceptionCount > 0)
        {
            engine.Log.Write($"{engine.ExceptionCount} exceptions were thrown by the game's behaviours");
            return ExitGameExceptions;
        }

        return ExitOk;
    }

    private static int RunHeadless(GameEngine engine, int? frames, InputScript? script)
    {
        var host = new HeadlessHost(engine, script);
        host.Step(frames ?? int.MaxValue);
        host.Shutdown();
        return host.FramesRun;
    }

    private static string DefaultDataDirectory()
    {
        string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return Path.Combine(string.IsNullOrEmpty(appData) ? Path.GetTempPath() : appData, "Reedwater");
    }
}
