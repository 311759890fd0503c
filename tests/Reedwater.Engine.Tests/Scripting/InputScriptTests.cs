using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
using Reedwater.Engine.Scripting;

namespace Reedwater.Engine.Tests.Scripting;

public class InputScriptParseTests
{
    // line, action, key, axis, value, time
    public static TheoryData<string, InputAction, Key, string?, float, float> GoodLines => new()
    {
        { "0.5 press Enter", InputAction.Press, Key.Enter, null, 0f, 0.5f },
        { "1 down Space", InputAction.Down, Key.Space, null, 0f, 1f },
        { "2.25 up LeftShift", InputAction.Up, Key.LeftShift, null, 0f, 2.25f },
        { "3 down KEY_LEFT_SHIFT", InputAction.Down, Key.LeftShift, null, 0f, 3f },
        { "0 press q", InputAction.Press, Key.Q, null, 0f, 0f },
        { "0 press 7", InputAction.Press, Key.Seven, null, 0f, 0f },
        { "  4\taxis   Horizontal  -0.75 ", InputAction.Axis, Key.Null, "Horizontal", -0.75f, 4f },
        { "5 axis vertical 1", InputAction.Axis, Key.Null, "Vertical", 1f, 5f },
        { "6 QUIT", InputAction.Quit, Key.Null, null, 0f, 6f },
        { "1e1 quit", InputAction.Quit, Key.Null, null, 0f, 10f },
    };

    /// <summary>
    /// The rows also fix the lenient parts of the format: keys, axes and actions ignore case, a key
    /// can be written in KEY_ style or as a digit, tabs and repeated spaces separate words, and the
    /// axis name is stored in its standard spelling.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Reads_a_good_line(string line, InputAction action, Key key, string? axis, float value, float time)
    {
        InputScriptParse result = InputScript.Parse(line);

        Assert.Null(result.Error);
        InputEvent e = Assert.Single(result.Script!.Events);
        // Comparing whole records also checks that unused fields keep their defaults and that
        // numbering starts at 1.
        Assert.Equal(new InputEvent(time, action, key, axis, value, 1), e);
    }

    // line, words the reason must contain
    [Theory]
    [InlineData("press Enter", "time")]
    [InlineData("-1 press Enter", "negative")]
    [InlineData("NaN press Enter", "time")]
    [InlineData("1,5 press Enter", "time")]
    [InlineData("1e39 press Enter", "the time '1e39' is far too large")]
    [InlineData("1 press A,B", "unknown key 'A,B'")]
    [InlineData("1", "action is missing")]
    [InlineData("1 jump", "unknown action")]
    [InlineData("1 press", "one key name")]
    [InlineData("1 press Enter Space", "one key name")]
    [InlineData("1 press Enterr", "unknown key 'Enterr'")]
    [InlineData("1 down Null", "unknown key")]
    [InlineData("1 press \u0663", "unknown key '\u0663'")]
    [InlineData("1 axis Sideways 1", "unknown axis")]
    [InlineData("1 axis Horizontal", "axis name and a value")]
    [InlineData("1 axis Horizontal left", "not a number")]
    [InlineData("1 axis Horizontal 1.5", "between -1 and 1")]
    [InlineData("1 quit now", "nothing after it")]
    [InlineData("1 click", "name of a button")]
    [InlineData("1 slide", "name of a slider")]
    [InlineData("1 slide MusicVolumeSlider", "name of a slider")]
    [InlineData("1 slide MusicVolumeSlider loud", "not a number")]
    [InlineData("1 slide MusicVolumeSlider 1.5", "between 0 and 1")]
    [InlineData("1 slide MusicVolumeSlider -0.1", "between 0 and 1")]
    public void Names_the_bad_line(string line, string reason)
    {
        // Puts the bad line fourth, after a comment, a good line and a blank one, so the reported
        // number shows that skipped lines are counted too.
        string text = "# warm-up\n0 press Enter\n\n" + line + "\n9 quit\n";

        InputScriptParse result = InputScript.Parse(text);

        Assert.False(result.Ok);
        // One bad line rejects the whole script, even though good lines stand before and after it.
        Assert.Null(result.Script);
        Assert.Equal(4, result.Error!.LineNumber);
        Assert.Equal(line.Trim(), result.Error.Text);
        Assert.Contains(reason, result.Error.Reason, StringComparison.Ordinal);
        Assert.Contains("line 4", result.Error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Skips_comments_and_blank_lines_and_orders_by_time_keeping_file_order_for_ties()
    {
        const string text = "# a comment\r\n\r\n   # indented comment\r\n2 quit\r\n1 down A\r\n1 up A\r\n0.5 axis Horizontal 1\r\n";

        InputScript script = InputScript.Parse(text).Script!;

        Assert.Equal(
            [(0.5f, InputAction.Axis, 7), (1f, InputAction.Down, 5), (1f, InputAction.Up, 6), (2f, InputAction.Quit, 4)],
            script.Events.Select(e => (e.Time, e.Action, e.LineNumber)));
    }

    [Theory]
    [InlineData("2 click DashButton", "DashButton")]
    [InlineData("2 CLICK   Lay egg button ", "Lay egg button")]
    public void A_click_names_the_rest_of_the_line(string line, string target)
    {
        InputScript script = InputScript.Parse("# clicks\n" + line).Script!;

        // The target keeps its inner spaces but loses those around it, so a button name may hold
        // several words.
        Assert.Equal(new InputEvent(2f, InputAction.Click, LineNumber: 2, Target: target), Assert.Single(script.Events));
        Assert.Equal(line.Trim(), script.LineText(2));
    }

    [Theory]
    [InlineData("2 slide MusicVolumeSlider 0.4", "MusicVolumeSlider", 0.4f)]
    [InlineData("2 SLIDE  Music volume   1", "Music volume", 1f)]
    public void A_slide_names_the_slider_before_its_value(string line, string target, float value)
    {
        InputScript script = InputScript.Parse(line).Script!;

        // The last word is the value and the words between it and the action form the name, which
        // is how "Music volume" keeps its space.
        Assert.Equal(new InputEvent(2f, InputAction.Slide, Value: value, LineNumber: 1, Target: target), Assert.Single(script.Events));
    }

    [Fact]
    public void Lone_carriage_returns_end_lines_and_a_control_character_is_never_quoted_raw()
    {
        InputScriptParse read = InputScript.Parse("0 press Enter\r1 press Space\r2 quit\r");
        Assert.True(read.Ok, read.Error?.ToString());
        Assert.Equal(3, read.Script!.Events.Count);

        InputScriptParse bad = InputScript.Parse("0 press Enter\r1 jump\u001b[2J\r");
        Assert.Equal(2, bad.Error!.LineNumber);
        // An error may be printed to a terminal, where a raw escape character would act as a
        // command; it is written out as \x1B instead.
        Assert.DoesNotContain(bad.Error.ToString(), char.IsControl);
        Assert.Contains("\\x1B", bad.Error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_bad_line_is_refused_and_quoted_by_its_first_80_characters_only()
    {
        string line = "1 press " + new string('x', 100_000);

        InputScriptError error = InputScript.Parse("0 press Enter\n" + line).Error!;

        Assert.Equal(2, error.LineNumber);
        Assert.Contains("longer than", error.Reason, StringComparison.Ordinal);
        // The expected text holds the first 80 characters followed by three dots, so the message
        // stays short however long the line is.
        Assert.Equal($"Input script line 2: {error.Reason}: \"{line[..80]}...\"", error.ToString());
    }

    // The limit is on the line as written, before any trimming; a Windows line end is not part of it.
    [Theory]
    [InlineData("1 quit", 2_000, "\n", false)]
    [InlineData("#", 1_100, "\n", false)]
    [InlineData("1 quit", 1_024 - 6, "\r\n", true)]
    [InlineData("1 quit", 1_024 - 5, "\r\n", false)]
    public void Padding_counts_against_the_line_limit(string words, int spaces, string end, bool read)
    {
        // "1 quit" has 6 characters: with 1,018 spaces the line is exactly 1,024 long and is read,
        // and with one space more it is refused. The comment row shows that lines which would be
        // skipped are measured too.
        InputScriptParse result = InputScript.Parse("0 press Enter" + end + words + new string(' ', spaces) + end);

        Assert.Equal(read, result.Ok);
        if (!read)
        {
            // The quoted text is trimmed, so the padding that broke the limit does not appear in
            // it.
            Assert.Equal((2, words), (result.Error!.LineNumber, result.Error.Text));
            Assert.Contains("longer than 1024", result.Error.Reason, StringComparison.Ordinal);
        }
    }
}

public sealed class InputScriptFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own empty folder, and
    /// Dispose removes it along with whatever the case put there.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("reedwater-script-tests").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // What the file is, and the words the refusal must hold.
    public static TheoryData<string, string> Refused => new()
    {
        { "missing", "no such file" },
        { "folder", "folder" },
        { "pipe", "not a regular file" },
        { "/dev/zero", "not a regular file" },
        { "too large", "larger than 16 MB" },
        { "binary", "not a text file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Files_that_would_hang_or_swamp_the_start_are_refused_at_once(string kind, string reason)
    {
        // Windows has neither mkfifo nor /dev/zero, so these two cases return early there and pass
        // without checking anything.
        if (OperatingSystem.IsWindows() && kind is "pipe" or "/dev/zero")
        {
            return;
        }

        // Nothing exists at this path yet. The "missing" case has no branch below and relies on
        // that.
        string path = Path.Combine(_folder, "play.input");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "pipe":
                // No writer: opening it to read would wait for ever.
                System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
                break;
            case "/dev/zero":
                // This case reads the device itself, so the path in the temporary folder is
                // replaced.
                path = kind;
                break;
            case "too large":
                using (FileStream big = File.Create(path))
                {
                    // Sets the length to one byte over the limit without writing the contents,
                    // which keeps the case quick.
                    big.SetLength(InputScript.MaxBytes + 1);
                }

                break;
            case "binary":
                // The zero byte between two ordinary characters is what marks the content as not
                // being text.
                File.WriteAllBytes(path, [(byte)'1', 0, (byte)'q']);
                break;
        }

        InputScriptParse result = InputScript.Load(path);

        Assert.False(result.Ok);
        // The file is refused before a line is read, so the error carries line number 0.
        Assert.Equal(0, result.Error!.LineNumber);
        Assert.Contains(reason, result.Error.Reason, StringComparison.Ordinal);
    }

    // Editors on Windows begin a UTF-8 file with a byte-order mark, and end its lines with CR LF.
    [Theory]
    [InlineData(false, "\n")]
    [InlineData(true, "\r\n")]
    public void A_script_file_up_to_the_limit_is_read(bool byteOrderMark, string end)
    {
        string path = Path.Combine(_folder, "play.input");
        File.WriteAllText(path, "0.5 click PlayButton" + end + "6 quit" + end, new System.Text.UTF8Encoding(byteOrderMark));
        // Checks the set-up itself: 0xEF is the first byte of the UTF-8 mark, so the case really
        // has or lacks one.
        Assert.Equal(byteOrderMark, File.ReadAllBytes(path)[0] == 0xEF);

        InputScriptParse result = InputScript.Load(path);

        // A mark left in the text would spoil the first time, and a leftover carriage return would
        // end up in the button's name.
        Assert.Equal(
            [new InputEvent(0.5f, InputAction.Click, LineNumber: 1, Target: "PlayButton"), new InputEvent(6f, InputAction.Quit, LineNumber: 2)],
            result.Script!.Events);
        Assert.Equal("0.5 click PlayButton", result.Script.LineText(1));
    }
}

public class InputScriptPlayerTests
{
    /// <summary>
    /// The text must parse, since the script is taken from the result without checking for an
    /// error.
    /// </summary>
    private static HeadlessHost HostWith(string script) =>
        new(new EngineOptions { Seed = 1, RethrowExceptions = true }, InputScript.Parse(script).Script!);

    /// <summary>Runs frames and records, per frame, what a behaviour reading the input would see.</summary>
    private static List<string> Watch(HeadlessHost host, Key key, int frames)
    {
        var seen = new List<string>();
        // Stops early when the host refuses to step, so the list can be shorter than the number of
        // frames asked for.
        for (int i = 0; i < frames && host.StepOne(); i++)
        {
            InputSystem input = host.Engine.Input;
            // The one-frame edges are tested before the held state, because a key that went down
            // this frame may count as held as well.
            seen.Add(input.GetKeyDown(key) ? "down" : input.GetKeyUp(key) ? "up" : input.GetKey(key) ? "held" : "-");
        }

        return seen;
    }

    [Fact]
    public void A_press_is_down_for_one_frame_and_up_the_next()
    {
        // At 1/60 s per frame, unscaled time before frame n is (n - 1) / 60: 0.05 s is the 4th frame.
        HeadlessHost host = HostWith("0.05 press Space");

        Assert.Equal(["-", "-", "-", "down", "up", "-"], Watch(host, Key.Space, 6));
    }

    [Fact]
    public void Two_presses_within_one_frame_still_give_two_separate_presses()
    {
        HeadlessHost host = HostWith("0 press Enter\n0 press Enter\n0 down Enter\n0.1 up Enter");

        // Events for the same key wait for one another: the presses fill frames 1 to 4, the down
        // moves to frame 5, and the up at 0.1 s falls on frame 7.
        Assert.Equal(["down", "up", "down", "up", "down", "held", "up", "-"], Watch(host, Key.Enter, 8));
    }

    [Fact]
    public void Down_holds_until_up()
    {
        HeadlessHost host = HostWith("0 down W\n0.05 up W");

        // The up at 0.05 s falls on frame 4, which leaves frames 2 and 3 as held.
        Assert.Equal(["down", "held", "held", "up", "-"], Watch(host, Key.W, 5));
    }

    [Fact]
    public void An_axis_stays_until_written_again_and_adds_to_the_keyboard()
    {
        HeadlessHost host = HostWith("0 axis Horizontal 0.5\n0.1 axis Horizontal -0.25");
        var values = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            host.StepOne();
            values.Add(host.Engine.Input.GetAxis(InputSystem.Horizontal));
        }

        // Frames 1 to 6 carry the first value and frames 8 to 10 the second. Frame 7, where the
        // change at 0.1 s falls, is not compared.
        Assert.All(values.Take(6), v => Assert.Equal(0.5f, v));
        Assert.All(values.Skip(7), v => Assert.Equal(-0.25f, v));

        host.Devices.Set(Key.D, true);
        host.StepOne();
        // The D key adds 1 to the script's -0.25, giving 0.75.
        Assert.Equal(0.75f, host.Engine.Input.GetAxis(InputSystem.Horizontal));
    }

    [Fact]
    public void Script_keys_are_merged_with_the_devices()
    {
        HeadlessHost host = HostWith("0 down A\n0.02 up A");
        host.Devices.Set(Key.B, true);

        host.StepOne();
        Assert.True(host.Engine.Input.GetKey(Key.A));
        Assert.True(host.Engine.Input.GetKey(Key.B));

        // The device takes hold of A before the script's up at 0.02 s, which falls on frame 3 and
        // so inside the next three steps.
        host.Devices.Set(Key.A, true);
        host.Step(3);
        Assert.True(host.Engine.Input.GetKey(Key.A), "the script letting go does not release a key the device still holds");
    }

    [Fact]
    public void Quit_ends_the_run_before_the_frame_it_falls_in()
    {
        HeadlessHost host = HostWith("0.1 quit\n0.2 press Space");

        int ran = host.Step(100);

        // The quit at 0.1 s belongs to frame 7, which does not run. The press at 0.2 s is not
        // reached either.
        Assert.Equal(6, ran);
        Assert.True(host.Ended);
        Assert.True(host.Script!.QuitReached);
        Assert.False(host.StepOne());
        Assert.False(host.Engine.Input.GetKey(Key.Space));
    }

    [Fact]
    public void Times_are_counted_in_unscaled_time_even_while_the_game_is_paused()
    {
        HeadlessHost host = HostWith("0.5 press Enter");
        host.Engine.Time.TimeScale = 0f;

        bool pressed = host.RunUntil(() => host.Engine.Input.GetKeyDown(Key.Enter), 120);

        Assert.True(pressed);
        // 0.5 s is 30 frames, so the press shows on frame 31 although game time stands still.
        Assert.Equal(31, host.FramesRun);
        Assert.Equal(0f, host.Engine.Time.GameTime);
    }

    [Fact]
    public void The_game_asking_to_quit_ends_the_run_after_its_frame()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Step(3);

        host.Engine.Quit();

        Assert.True(host.Ended);
        Assert.Equal(0, host.Step(5));
        // The run has already ended, so waiting fails at once instead of using up its 10 frames.
        // The message quotes the condition's source text, so rewriting the lambda changes the
        // expected string.
        var ended = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 10));
        Assert.Equal("RunUntil: the run ended after 3 frames before () => false held", ended.Message);
    }

    [Fact]
    public void RunUntil_fails_naming_the_condition_when_it_never_holds()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        int frames = 0;

        // Five frames cannot bring the counter past 100, so the wait runs out.
        var thrown = Assert.Throws<TimeoutException>(() => host.RunUntil(() => ++frames > 100, 5));

        Assert.Equal("RunUntil: () => ++frames > 100 did not hold within 5 frames", thrown.Message);
        Assert.Equal(5, host.FramesRun);
        // A timeout does not end the run: the same host goes on from frame 5 to frame 7.
        Assert.True(host.RunUntil(() => host.FramesRun == 7, 5));
    }
}
