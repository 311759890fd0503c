/*
 * Turns the command line into one checked set of options, or into a list of everything wrong with
 * it. The Options table drives both the help text and the parsing: Parse finds each word's row
 * there, then hands a row without a value name to Switch and a row with one to Read, which fill
 * the properties. Read's helpers check the value and return either the result or a problem line.
 * Conflicts runs last, over the filled properties. Callers get an instance only when no mistake
 * was found. A new row therefore also needs a case in Switch or in Read, or using it throws.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Reedwater.Game;

namespace Reedwater;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    private const string Summary = "Reedwater, a pond game: a duck, sticks, nests and an alligator.";

    // Read by hand: a parsing library costs the start more than the whole table below.
    private static readonly OptionSpec[] Options =
    [
        new("--headless", null, "run without a window at a simulated 60 frames per second, as fast as possible"),
        new("--frames", "N", "end after N frames"),
        new("--screenshot", "FILE.png", "save a PNG of what the window shows at the end (desktop only)"),
        new("--input", "FILE", "play timed input from FILE, one line each: '<seconds> axis Horizontal|Vertical <value>', "
            + "'<seconds> down|up|press <key>' (Space, Q, Enter, Escape, LeftShift ...), '<seconds> click <button>', '<seconds> quit'"),
        new("--seed", "N", "seed every random draw (default: a fresh seed, written to the log)"),
        new("--level", "N", "start as usual, then go straight into level N (1 to " + LevelsWord + ")"),
        new("--data-dir", "DIR", "folder for the save file, the log and the analytics file (default: the per-user application data folder + Reedwater)"),
        new("--fail-on-exception", null, "exit with code 3 if any behaviour threw an exception"),
        new("--no-analytics", null, "send no play statistics (nothing is written to analytics.jsonl)"),
        new("--state-hash", null, "print a hash of the simulated state at the end: the same build, seed and input give the same hash"),
        new("--fps", null, "start with the frame-rate overlay shown (F3 switches it)"),
        new("--record", "FILE", "record this game to FILE (the desktop records every game into the data folder's replays/ by default)"),
        new("--no-record", null, "record nothing"),
        new("--replay", "FILE", "play a recording again, with its frame times and screen sizes, checking each state hash it holds (exit 4 where one differs)"),
        new("--until", "SECONDS", "with --replay: stop that many seconds into the recording"),
        new("--audio-check", null, "play a tone on the audio device and check that it reaches the mix, and that the mix is silent with the sound volume at -80 dB; exit 1 if not"),
    ];

    /// <summary>
    /// Matched whole and case-sensitively, ahead of the table, so "--help=1" is an unknown option.
    /// The same list feeds the help's last row and keeps a help word from being swallowed as
    /// another option's value.
    /// </summary>
    private static readonly string[] HelpNames = ["-?", "-h", "--help"];

    // The number of levels is filled in only when the help is shown: reading the build list loads the game, which
    // the desktop does on another thread while its window opens.
    private const string LevelsWord = "{levels}";

    /// <summary>The highest level <c>--level</c> takes: every scene of the build after the start menu.</summary>
    public static int LevelCount => ReedwaterGame.SceneNames.Count - 1;

    public bool Headless { get; private set; }

    /// <summary>
    /// Null when not given, otherwise 1 or more.
    /// </summary>
    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? InputPath { get; private set; }

    /// <summary>
    /// Null when not given. Zero and negative numbers are valid seeds, so test for null and not for
    /// 0.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>The level to go to once the start menu's store has started; null stays on the start menu.</summary>
    public int? Level { get; private set; }

    public string? DataDirectory { get; private set; }

    public bool FailOnException { get; private set; }

    public bool NoAnalytics { get; private set; }

    public bool StateHash { get; private set; }

    public bool AudioCheck { get; private set; }

    public bool Fps { get; private set; }

    /// <summary>
    /// Setting this does not end the parsing: a mistake elsewhere on the line still makes Parse
    /// return null.
    /// </summary>
    public bool Help { get; private set; }

    public string? RecordPath { get; private set; }

    public bool NoRecord { get; private set; }

    public string? ReplayPath { get; private set; }

    /// <summary>
    /// Above 0 and below 1e7 when set, and only ever set together with ReplayPath in an instance
    /// that Parse returns.
    /// </summary>
    public double? Until { get; private set; }

    /// <summary>The help text, made from the same table the parser reads.</summary>
    public static string Usage
    {
        get
        {
            string levels = LevelCount.ToString(CultureInfo.InvariantCulture);
            // A row with a value reads "--frames <N>", a switch just "--headless". The level count
            // is put in on the way, so the table itself keeps its placeholder.
            var rows = Options.Select(o => (Left: o.ValueName is null ? o.Name : $"{o.Name} <{o.ValueName}>", Description: o.Description.Replace(LevelsWord, levels, StringComparison.Ordinal)))
                .Append((Left: string.Join(", ", HelpNames), Description: "Show help and usage information"))
                .ToList();
            // The longest left part plus two, so even that row keeps two spaces before its
            // description: "--screenshot <FILE.png>" has 23 characters, which gives a width of 25.
            int width = rows.Max(r => r.Left.Length) + 2;
            var text = new StringBuilder();
            text.Append("Description:\n  ").Append(Summary).Append("\n\nUsage:\n  Reedwater [options]\n\nOptions:\n");
            foreach ((string left, string description) in rows)
            {
                text.Append("  ").Append(left.PadRight(width)).Append(description).Append('\n');
            }

            // The text is built with bare \n and turned into the system's line ends once, here;
            // the last row's line end is trimmed off.
            return text.ToString().TrimEnd().ReplaceLineEndings();
        }
    }

    /// <summary>Reads the arguments; on a mistake returns null and says what is wrong in <paramref name="error"/> (one line per mistake).</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new LaunchOptions();
        // Mistakes are gathered and the loop goes on, so the player sees them all after one run.
        var errors = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (HelpNames.Contains(arg, StringComparer.Ordinal))
            {
                options.Help = true;
                continue;
            }

            // "--frames=240" is "--frames 240". "@file" stays a word: nothing is read from a response file.
            int equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
            // The split is at the first '=', so "--input=a=b" gives the value "a=b". In "--=5" the
            // '=' is at index 2, leaving no name before it, so the whole word is looked up and
            // reported as unknown.
            string name = equals > 2 ? arg[..equals] : arg;
            OptionSpec? option = Array.Find(Options, o => o.Name == name);
            if (option is null)
            {
                errors.Add($"Unknown option or argument '{Quote(arg)}'");
                continue;
            }

            // A repeated option still takes its value, so the value is not read as a stray word.
            string? value = option.ValueName is null ? null
                : equals > 2 ? arg[(equals + 1)..]
                : i + 1 < args.Count && !IsOptionName(args[i + 1]) ? args[++i] : null;
            if (!seen.Add(option.Name))
            {
                errors.Add($"{option.Name} is given more than once");
                continue;
            }

            if (option.ValueName is null)
            {
                // "--fps=" lands here too: an empty value after the '=' is still a value.
                if (equals > 2)
                {
                    errors.Add($"{option.Name} takes no value, not '{Quote(arg[(equals + 1)..])}'");
                    continue;
                }

                options.Switch(option.Name);
                continue;
            }

            // Null means the words ran out or the next one is itself an option: in "--frames
            // --headless" the second word is left for the next pass. "--frames=" gives an empty
            // string instead, which Read refuses.
            if (value is null)
            {
                errors.Add($"{option.Name} needs a value ({option.ValueName})");
                continue;
            }

            if (options.Read(option.Name, value) is { } problem)
            {
                errors.Add(problem);
            }
        }

        // Checked after the loop, so the order of the options does not matter. An option whose
        // value was refused is still null here and counts as not given.
        errors.AddRange(options.Conflicts());
        if (errors.Count > 0)
        {
            // An option given three times adds the same line twice; Distinct shows it once.
            error = string.Join(Environment.NewLine, errors.Distinct());
            return null;
        }

        error = null;
        return options;
    }

    /// <summary>
    /// Must split a word just as Parse does. After "--input", the word "--frames=240" is an option
    /// and not a file name, while "-5" after "--seed" is no option and so is taken as the value.
    /// </summary>
    private static bool IsOptionName(string word)
    {
        int equals = word.StartsWith("--", StringComparison.Ordinal) ? word.IndexOf('=', StringComparison.Ordinal) : -1;
        string name = equals > 2 ? word[..equals] : word;
        return HelpNames.Contains(name, StringComparer.Ordinal) || Array.Exists(Options, o => o.Name == name);
    }

    private void Switch(string name)
    {
        // Needs one case for every table row without a value name; the default is reached only
        // when the table and this list disagree.
        switch (name)
        {
            case "--headless": Headless = true; break;
            case "--fail-on-exception": FailOnException = true; break;
            case "--no-analytics": NoAnalytics = true; break;
            case "--state-hash": StateHash = true; break;
            case "--fps": Fps = true; break;
            case "--audio-check": AudioCheck = true; break;
            case "--no-record": NoRecord = true; break;
            default: throw new InvalidOperationException($"{name} is not a switch");
        }
    }

    /// <summary>Takes the value of an option; returns what is wrong with it, or null.</summary>
    private string? Read(string name, string value)
    {
        string? problem = null;
        switch (name)
        {
            case "--frames": Frames = WholeNumber(value, name, 1, int.MaxValue, out problem); break;
            case "--seed": Seed = WholeNumber(value, name, int.MinValue, int.MaxValue, out problem); break;
            // The upper bound is read from the build's scene list, and within parsing only when
            // --level is given.
            case "--level": Level = WholeNumber(value, name, 1, LevelCount, out problem); break;
            case "--screenshot": ScreenshotPath = Screenshot(value, out problem); break;
            case "--input": InputPath = Text(value, name, out problem); break;
            case "--data-dir": DataDirectory = Text(value, name, out problem); break;
            case "--record": RecordPath = Text(value, name, out problem); break;
            case "--replay": ReplayPath = Text(value, name, out problem); break;
            case "--until": Until = Seconds(value, name, out problem); break;
            default: throw new InvalidOperationException($"{name} takes no value");
        }

        return problem;
    }

    /// <summary>
    /// Parses at any size first and checks the range afterwards, so a number too big for an int is
    /// reported as too large and not as no number at all.
    /// </summary>
    private static int? WholeNumber(string text, string name, int min, int max, out string? problem)
    {
        // The wording follows the bounds: 1 to int.MaxValue reads "a whole number above 0", the
        // full int range "a whole number", and a level count of 3 would give "a whole number from
        // 1 to 3".
        string range = max == int.MaxValue ? (min == 1 ? "a whole number above 0" : "a whole number") : $"a whole number from {min} to {max}";
        problem = null;

        // Digits of other scripts are not numbers here (the runtime's number parsing takes only 0 to 9).
        if (!BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out BigInteger value))
        {
            problem = $"{name} takes {range}, not '{Quote(text)}'";
            return null;
        }

        if (value > max)
        {
            // "--frames 3000000000" is told the limit of 2147483647; a --level past the last one
            // is told the range.
            problem = max == int.MaxValue ? $"{name} {Quote(text)} is too large (at most {max})" : $"{name} takes {range}, not '{Quote(text)}'";
            return null;
        }

        if (value < min)
        {
            problem = min == int.MinValue ? $"{name} {Quote(text)} is too small (at least {min})" : $"{name} takes {range}, not '{Quote(text)}'";
            return null;
        }

        // Cannot overflow: both bounds are ints and the value lies between them.
        return (int)value;
    }

    private static double? Seconds(string text, string name, out string? problem)
    {
        problem = null;
        // Only digits and a decimal point pass: "12.5" is read, while "12,5", "-3" and "1e3" are
        // not. The comparisons also turn away "NaN" and "Infinity", which the parser accepts
        // whatever the style.
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) && seconds > 0 && seconds < 1e7)
        {
            return seconds;
        }

        problem = $"{name} takes a number of seconds above 0, not '{Quote(text)}'";
        return null;
    }

    /// <summary>Options that cannot go together: a replay brings its own seed, level, script and data folder.</summary>
    private IEnumerable<string> Conflicts()
    {
        if (RecordPath is not null && NoRecord)
        {
            yield return "--record and --no-record cannot go together";
        }

        if (Until is not null && ReplayPath is null)
        {
            yield return "--until needs --replay FILE";
        }

        // What follows concerns replays only. With --replay, --until and --no-record remain
        // allowed.
        if (ReplayPath is null)
        {
            yield break;
        }

        // Each option given gets its own line, so "--replay FILE --seed 1 --level 2" reports two
        // conflicts.
        foreach ((string name, bool given) in new[] { ("--seed", Seed is not null), ("--level", Level is not null), ("--input", InputPath is not null), ("--record", RecordPath is not null), ("--data-dir", DataDirectory is not null) })
        {
            if (given)
            {
                yield return $"--replay plays the game as it was recorded (its seed, level, input and save file): {name} cannot go with it";
            }
        }
    }

    /// <summary>
    /// Refuses empty and blank values, such as the one from "--input="; anything else is returned
    /// as typed, with its outer spaces kept.
    /// </summary>
    private static string? Text(string text, string name, out string? problem)
    {
        problem = string.IsNullOrWhiteSpace(text) ? $"{name} needs a value" : null;
        return problem is null ? text : null;
    }

    private static string? Screenshot(string text, out string? problem)
    {
        string? path = Text(text, "--screenshot", out problem);
        if (path is null)
        {
            return null;
        }

        // Case does not matter, so "shot.PNG" passes.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            problem = $"--screenshot saves a PNG: the file name must end in .png, not '{Quote(path)}'";
            return null;
        }

        // A folder can be named "shots.png" and pass the check on the ending, so it is looked for
        // separately.
        if (Directory.Exists(path))
        {
            problem = $"--screenshot {Quote(path)} is a folder, not a file name";
            return null;
        }

        return path;
    }

    /// <summary>At most the first 80 characters of what the player typed, for messages.</summary>
    internal static string Quote(string text) => text.Length <= 80 ? text : text[..80] + "...";

    /// <summary>One option: its name, the word its value is shown as in the help (null for a switch) and what it does.</summary>
    private sealed record OptionSpec(string Name, string? ValueName, string Description);
}
