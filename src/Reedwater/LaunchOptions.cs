using System.Globalization;

namespace Reedwater;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public const string Usage = """
        Usage: Reedwater [options]

          --headless            run without a window at a simulated 60 frames per second, as fast as possible
          --frames N            end after N frames
          --screenshot FILE     save a PNG of what the window shows at the end (desktop only)
          --input FILE          play timed input from FILE, one line each:
                                  <seconds> axis Horizontal|Vertical <value>
                                  <seconds> down|up|press <key>   (Space, Q, Enter, Escape, LeftShift ...)
                                  <seconds> quit
          --seed N              seed every random draw (default: a fresh seed, written to the log)
          --data-dir DIR        folder for the save file, the log and the analytics file
                                (default: the per-user application data folder + Reedwater)
          --fail-on-exception   exit with code 3 if any behaviour threw an exception
          --no-analytics        send no play statistics (nothing is written to analytics.jsonl)
          --audio-check         play a tone on the audio device and check that it reaches the mix,
                                and that the mix is silent with the sound volume at -80 dB; exit 1 if not
          --help                show this text
        """;

    public bool Headless { get; private set; }

    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? InputPath { get; private set; }

    public int? Seed { get; private set; }

    public string? DataDirectory { get; private set; }

    public bool FailOnException { get; private set; }

    public bool NoAnalytics { get; private set; }

    public bool AudioCheck { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Reads the arguments; on a mistake returns null and says what is wrong in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            error = options.Take(args, ref i);
            if (error is not null)
            {
                return null;
            }
        }

        error = null;
        return options;
    }

    private string? Take(IReadOnlyList<string> args, ref int i)
    {
        string arg = args[i];
        string? inlineValue = null;
        int eq = arg.IndexOf('=', StringComparison.Ordinal);
        if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
        {
            inlineValue = arg[(eq + 1)..];
            arg = arg[..eq];
        }

        bool isSwitch = arg is "--help" or "-h" or "-?" or "--headless" or "--fail-on-exception" or "--no-analytics" or "--audio-check";
        if (isSwitch)
        {
            if (inlineValue is not null)
            {
                return $"{arg} takes no value";
            }

            Help |= arg is "--help" or "-h" or "-?";
            Headless |= arg == "--headless";
            FailOnException |= arg == "--fail-on-exception";
            NoAnalytics |= arg == "--no-analytics";
            AudioCheck |= arg == "--audio-check";
            return null;
        }

        if (arg is not ("--frames" or "--seed" or "--screenshot" or "--input" or "--data-dir"))
        {
            return $"unknown option '{args[i]}'";
        }

        string? value = inlineValue;
        if (value is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            i++;
            value = args[i];
        }

        if (string.IsNullOrWhiteSpace(value))
        {
            return $"{arg} needs a value";
        }

        switch (arg)
        {
            case "--frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                {
                    return $"--frames takes a whole number above 0, not '{value}'";
                }

                Frames = frames;
                break;
            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                {
                    return $"--seed takes a whole number, not '{value}'";
                }

                Seed = seed;
                break;
            case "--screenshot":
                ScreenshotPath = value;
                break;
            case "--input":
                InputPath = value;
                break;
            default:
                DataDirectory = value;
                break;
        }

        return null;
    }
}
