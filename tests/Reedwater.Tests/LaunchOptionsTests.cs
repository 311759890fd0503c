/*
 * Checks the reading of the command line through LaunchOptions.Parse alone, without starting the
 * game. Bad arguments must give null and a short message that names the trouble, and good ones
 * must fill the options with no error. Another test compares the option names in the help text
 * with those in the README, which it finds by climbing from the test folder to the repository
 * root.
 */
using System.Text.RegularExpressions;

namespace Reedwater.Tests;

public class LaunchOptionsTests
{
    // Arguments, and words the one-line message must hold.
    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--frames", "99999999999"], "too large" },
        { ["--frames", "0"], "above 0" },
        { ["--frames", "ten"], "above 0, not 'ten'" },
        { ["--seed", "99999999999"], "too large" },
        { ["--seed", "\u0663"], "whole number, not '\u0663'" },
        { ["--level", "0"], "from 1 to 3, not '0'" },
        { ["--level", "4"], "from 1 to 3, not '4'" },
        { ["--level", "-1"], "from 1 to 3" },
        { ["--level", "two"], "from 1 to 3" },
        { ["--level"], "--level" },
        { ["--frames", "5", "--frames", "6"], "--frames is given more than once" },
        { ["--level", "--headless"], "--level needs a value" },
        { ["--headless=yes"], "--headless takes no value" },
        { ["--bogus"], "--bogus" },
        { ["extra"], "extra" },
        { ["--screenshot", "shot.jpg"], ".png" },
        { ["--screenshot", "/"], ".png" },
        { ["--data-dir", ""], "--data-dir needs a value" },
        { ["--frames", new string('9', 200)], "..." },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_is_named_in_the_message(string[] args, string words)
    {
        Assert.Null(LaunchOptions.Parse(args, out string? error));
        Assert.Contains(words, error, StringComparison.Ordinal);
        // The row with 200 nines needs this limit: quoted in full, the value alone would break it,
        // so the message has to shorten it.
        Assert.True(error!.Length < 200, error);
    }

    [Fact]
    public void Every_option_reads_its_value_in_both_spellings()
    {
        // Mixes --name=value with --name value. The seed -7 shows that a value may begin with a
        // dash, whereas a following option such as --headless is refused as one.
        LaunchOptions options = LaunchOptions.Parse(
            ["--headless", "--frames=240", "--seed", "-7", "--level", "3", "--screenshot", "out/shot.PNG", "--input=@play.input",
             "--data-dir", "d", "--fail-on-exception", "--no-analytics", "--state-hash"],
            out string? error)!;

        Assert.Null(error);
        Assert.True(options.Headless && options.FailOnException && options.NoAnalytics && options.StateHash);
        Assert.Equal((240, -7, 3), (options.Frames, options.Seed, options.Level));
        Assert.Equal(("out/shot.PNG", "@play.input", "d"), (options.ScreenshotPath, options.InputPath, options.DataDirectory));
        Assert.False(options.Help);
        Assert.True(LaunchOptions.Parse(["-h"], out _)!.Help);
    }

    [Fact]
    public void The_readme_lists_exactly_the_options_the_help_shows()
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // Takes the names from table rows that begin with an option in backticks. Sorting both
        // lists makes the order of the rows irrelevant, but a missing, extra or repeated name
        // fails.
        string[] documented = Regex.Matches(readme, @"^\| `(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).Order().ToArray();
        // The help option's line starts with its short forms, so the pattern skips them to reach
        // the long name.
        string[] shown = Regex.Matches(LaunchOptions.Usage, @"^\s+(?:-\?, -h, )?(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).Order().ToArray();

        Assert.Equal(shown, documented);
    }

    internal static string RepositoryRoot()
    {
        string? folder = AppContext.BaseDirectory;
        while (folder is not null && !File.Exists(Path.Combine(folder, "Reedwater.slnx")))
        {
            // The base directory ends in a separator, so the first round only strips that. Above
            // the root the result is null, which ends the loop and leads to the exception.
            folder = Path.GetDirectoryName(folder);
        }

        return folder ?? throw new InvalidOperationException("not inside the repository");
    }
}
