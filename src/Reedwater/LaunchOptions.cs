using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using Reedwater.Game;

namespace Reedwater;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    /// <summary>The highest level <c>--level</c> takes: every scene of the build after the start menu.</summary>
    public static int LevelCount => ReedwaterGame.SceneNames.Count - 1;

    private static readonly Option<bool> HeadlessOption = new("--headless")
    {
        Description = "run without a window at a simulated 60 frames per second, as fast as possible",
    };

    private static readonly Option<int?> FramesOption = new("--frames")
    {
        Description = "end after N frames",
        HelpName = "N",
        CustomParser = r => WholeNumber(r, "--frames", 1, int.MaxValue),
    };

    private static readonly Option<string?> ScreenshotOption = new("--screenshot")
    {
        Description = "save a PNG of what the window shows at the end (desktop only)",
        HelpName = "FILE.png",
        CustomParser = r => Screenshot(r),
    };

    private static readonly Option<string?> InputOption = new("--input")
    {
        Description = "play timed input from FILE, one line each: '<seconds> axis Horizontal|Vertical <value>', "
            + "'<seconds> down|up|press <key>' (Space, Q, Enter, Escape, LeftShift ...), '<seconds> click <button>', '<seconds> quit'",
        HelpName = "FILE",
        CustomParser = r => Text(r, "--input"),
    };

    private static readonly Option<int?> SeedOption = new("--seed")
    {
        Description = "seed every random draw (default: a fresh seed, written to the log)",
        HelpName = "N",
        CustomParser = r => WholeNumber(r, "--seed", int.MinValue, int.MaxValue),
    };

    private static readonly Option<int?> LevelOption = new("--level")
    {
        Description = $"start as usual, then go straight into level N (1 to {LevelCount})",
        HelpName = "N",
        CustomParser = r => WholeNumber(r, "--level", 1, LevelCount),
    };

    private static readonly Option<string?> DataDirectoryOption = new("--data-dir")
    {
        Description = "folder for the save file, the log and the analytics file (default: the per-user application data folder + Reedwater)",
        HelpName = "DIR",
        CustomParser = r => Text(r, "--data-dir"),
    };

    private static readonly Option<bool> FailOnExceptionOption = new("--fail-on-exception")
    {
        Description = "exit with code 3 if any behaviour threw an exception",
    };

    private static readonly Option<bool> NoAnalyticsOption = new("--no-analytics")
    {
        Description = "send no play statistics (nothing is written to analytics.jsonl)",
    };

    private static readonly Option<bool> StateHashOption = new("--state-hash")
    {
        Description = "print a hash of the simulated state at the end: the same build, seed and input give the same hash",
    };

    private static readonly Option<bool> FpsOption = new("--fps")
    {
        Description = "start with the frame-rate overlay shown (F3 switches it)",
    };

    private static readonly Option<bool> AudioCheckOption = new("--audio-check")
    {
        Description = "play a tone on the audio device and check that it reaches the mix, and that the mix is silent with the sound volume at -80 dB; exit 1 if not",
    };

    private static readonly RootCommand Command = MakeCommand();

    // "@file" arguments stay file names: nothing is read from a response file.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    public bool Headless { get; private init; }

    public int? Frames { get; private init; }

    public string? ScreenshotPath { get; private init; }

    public string? InputPath { get; private init; }

    public int? Seed { get; private init; }

    /// <summary>The level to go to once the start menu's store has started; null stays on the start menu.</summary>
    public int? Level { get; private init; }

    public string? DataDirectory { get; private init; }

    public bool FailOnException { get; private init; }

    public bool NoAnalytics { get; private init; }

    public bool StateHash { get; private init; }

    public bool AudioCheck { get; private init; }

    public bool Fps { get; private init; }

    public bool Help { get; private init; }

    /// <summary>The help text, made from the same definitions the parser uses.</summary>
    public static string Usage
    {
        get
        {
            var text = new StringWriter(CultureInfo.InvariantCulture);
            Command.Parse(["--help"], Configuration).Invoke(new InvocationConfiguration { Output = text, Error = text });
            return text.ToString().TrimEnd();
        }
    }

    /// <summary>Reads the arguments; on a mistake returns null and says what is wrong in <paramref name="error"/> (one line per mistake).</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ParseResult result = Command.Parse(args, Configuration);
        if (result.Errors.Count > 0)
        {
            error = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message).Distinct());
            return null;
        }

        error = null;
        return new LaunchOptions
        {
            Help = result.Action is System.CommandLine.Help.HelpAction,
            Headless = result.GetValue(HeadlessOption),
            Frames = result.GetValue(FramesOption),
            ScreenshotPath = result.GetValue(ScreenshotOption),
            InputPath = result.GetValue(InputOption),
            Seed = result.GetValue(SeedOption),
            Level = result.GetValue(LevelOption),
            DataDirectory = result.GetValue(DataDirectoryOption),
            FailOnException = result.GetValue(FailOnExceptionOption),
            NoAnalytics = result.GetValue(NoAnalyticsOption),
            StateHash = result.GetValue(StateHashOption),
            AudioCheck = result.GetValue(AudioCheckOption),
            Fps = result.GetValue(FpsOption),
        };
    }

    private static RootCommand MakeCommand()
    {
        var command = new RootCommand("Reedwater, a pond game: a duck, sticks, nests and an alligator.")
        {
            HeadlessOption,
            FramesOption,
            ScreenshotOption,
            InputOption,
            SeedOption,
            LevelOption,
            DataDirectoryOption,
            FailOnExceptionOption,
            NoAnalyticsOption,
            StateHashOption,
            FpsOption,
            AudioCheckOption,
        };

        // No version switch: the help names every option there is.
        foreach (Option option in command.Options.Where(o => o is System.CommandLine.VersionOption).ToList())
        {
            command.Options.Remove(option);
        }

        return command;
    }

    private static int? WholeNumber(ArgumentResult result, string name, int min, int max)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        string range = max == int.MaxValue ? (min == 1 ? "a whole number above 0" : "a whole number") : $"a whole number from {min} to {max}";

        // Digits of other scripts are not numbers here (the runtime's number parsing takes only 0 to 9).
        if (!BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out BigInteger value))
        {
            result.AddError($"{name} takes {range}, not '{Quote(text)}'");
            return null;
        }

        if (value > max)
        {
            result.AddError(max == int.MaxValue ? $"{name} {Quote(text)} is too large (at most {max})" : $"{name} takes {range}, not '{Quote(text)}'");
            return null;
        }

        if (value < min)
        {
            result.AddError(min == int.MinValue ? $"{name} {Quote(text)} is too small (at least {min})" : $"{name} takes {range}, not '{Quote(text)}'");
            return null;
        }

        return (int)value;
    }

    private static string? Text(ArgumentResult result, string name)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (string.IsNullOrWhiteSpace(text))
        {
            result.AddError($"{name} needs a value");
            return null;
        }

        return text;
    }

    private static string? Screenshot(ArgumentResult result)
    {
        string? path = Text(result, "--screenshot");
        if (path is null)
        {
            return null;
        }

        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            result.AddError($"--screenshot saves a PNG: the file name must end in .png, not '{Quote(path)}'");
            return null;
        }

        if (Directory.Exists(path))
        {
            result.AddError($"--screenshot {Quote(path)} is a folder, not a file name");
            return null;
        }

        return path;
    }

    /// <summary>At most the first 80 characters of what the player typed, for messages.</summary>
    internal static string Quote(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
