/*
 * Starts the built game in separate processes and judges it from outside, by its exit code,
 * console text and the files in its data folder. Tests of a finished run use GameProcess.Run;
 * those that need a live game use Start, wait for a line that shows how far it has come, then act
 * on it with signals or changes to its lock file. Each test case has a fresh data folder, since
 * the game allows one running instance per folder. Tests that rely on Unix signals, locks or pipes
 * return early on Windows.
 */
namespace Reedwater.Tests;

/// <summary>The built game started as a player, a tester or CI starts it: exit codes, signals, the data folder, replays.</summary>
public sealed class RunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("reedwater-run-tests").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string DataFile(string name) => Path.Combine(_data, name);

    /// <summary>
    /// The rows cover levels just outside the accepted range, a number too large for 32 bits, an
    /// unknown option, paths that cannot serve as a file, and options that need or exclude another:
    /// --until without --replay, --record with --no-record, --replay with --seed. The test puts
    /// valid options before them, so the row alone causes the refusal.
    /// </summary>
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "4")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--bogus")]
    [InlineData("--screenshot", "/dev/null/shots/end.png")]
    [InlineData("--input", "/dev/zero")]
    [InlineData("--until", "3")]
    [InlineData("--record", "x.rwr", "--no-record")]
    [InlineData("--replay", "x.rwr", "--seed", "1")]
    public void A_bad_option_or_an_unusable_path_exits_2_with_a_short_message_before_any_frame(params string[] args)
    {
        using GameProcess game = GameProcess.Run(["--frames", "1", "--data-dir", _data, .. args]);

        Assert.Equal(2, game.ExitCode);
        Assert.StartsWith("Reedwater: ", game.Error, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with this text, so an unhandled exception would show
        // here.
        Assert.DoesNotContain("   at ", game.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Reedwater started", game.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_path_that_cannot_be_written_is_named_as_the_player_gave_it()
    {
        // The path below needs the proc file system, where an ordinary file cannot be created;
        // without it there is nothing to test.
        if (!Directory.Exists("/proc/self"))
        {
            return;
        }

        using GameProcess game = GameProcess.Run("--frames", "1", "--data-dir", _data, "--screenshot", "/proc/shot.png");

        Assert.Equal(2, game.ExitCode);
        Assert.StartsWith("Reedwater: --screenshot cannot be written to /proc/shot.png: ", game.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("probe", game.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Level_n_starts_the_store_on_the_start_menu_then_loads_that_level()
    {
        using GameProcess game = GameProcess.Run("--headless", "--data-dir", _data, "--level", "2", "--frames", "20", "--seed", "3");

        Assert.Equal(0, game.ExitCode);
        string log = File.ReadAllText(DataFile("reedwater.log"));
        int store = log.IndexOf("Scene index 0", StringComparison.Ordinal);
        int level = log.IndexOf("Loading scene Level2 (2)", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line, so both lines must be there, the start menu's
        // first. The log is shown on failure.
        Assert.True(store >= 0 && level > store, log);
        Assert.Contains("\"level_name\":\"Level2\"", File.ReadAllText(DataFile("analytics.jsonl")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_logs_first_line_names_the_version_set_beside_the_solution()
    {
        string folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Directory.Build.props")))
        {
            // At the root GetDirectoryName gives null, and the throw ends a climb that would
            // otherwise have nowhere to go.
            folder = Path.GetDirectoryName(folder) ?? throw new InvalidOperationException("no Directory.Build.props above the tests");
        }

        string props = File.ReadAllText(Path.Combine(folder, "Directory.Build.props"));
        string version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        // A failed match gives an empty group, and this stops the test before it looks for a line
        // without a version.
        Assert.NotEqual("", version);

        using GameProcess game = GameProcess.Run("--headless", "--data-dir", _data, "--frames", "1", "--seed", "3");

        Assert.Equal(0, game.ExitCode);
        Assert.StartsWith($"Reedwater {version} on ", File.ReadLines(DataFile("reedwater.log")).First(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    public void A_stop_signal_ends_the_game_the_normal_way_with_exit_code_0(string signal)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using GameProcess game = GameProcess.Start("--headless", "--data-dir", _data, "--level", "1", "--seed", "5");
        game.WaitForOutput("Loading scene Level1");
        // The awaited line is written as the level loads; the pause lets the game play a little
        // before the signal.
        Thread.Sleep(300);

        // One second is taken off because file times can be coarser than the clock, and a save
        // just after the signal could otherwise seem older than it.
        DateTime signalled = DateTime.UtcNow.AddSeconds(-1);
        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit(30));
        Assert.True(File.GetLastWriteTimeUtc(DataFile("savedGame.gd")) >= signalled, "the progress was not written at the stop");
        string[] log = File.ReadAllLines(DataFile("reedwater.log"));
        // The stop must be the last line but one and the closing line the last, so nothing may be
        // logged after the normal end.
        Assert.Equal($"Stopped by SIG{signal}", log[^2]);
        Assert.StartsWith("Reedwater ended after ", log[^1], StringComparison.Ordinal);
        Assert.Contains("\"name\":\"level_quit\"", File.ReadAllText(DataFile("analytics.jsonl")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_user_signal_neither_ends_the_game_nor_loses_its_progress()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using GameProcess game = GameProcess.Start("--headless", "--data-dir", _data, "--level", "1", "--seed", "5");
        game.WaitForOutput("Loading scene Level1");
        game.Signal("USR1");
        game.Signal("USR2");
        // By default these signals end a process. The pause gives that time to happen, so that
        // HasExited means something.
        Thread.Sleep(500);
        Assert.False(game.HasExited, game.Error);

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(30));
        // Read only after the wait for the exit, when the error stream is complete.
        Assert.Contains("SIGUSR1 ignored", game.Error, StringComparison.Ordinal);
        Assert.Equal("Stopped by SIGTERM", File.ReadAllLines(DataFile("reedwater.log"))[^2]);
    }

    // Column: what is done to the lock file while the first game runs.
    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced")]
    public void A_lock_file_deleted_or_replaced_under_a_running_game_still_keeps_a_second_game_out(string what)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using GameProcess first = GameProcess.Start("--headless", "--data-dir", _data, "--seed", "11");
        first.WaitForOutput("Reedwater started");
        // On Unix an open file can be deleted: the first game keeps its lock on a file that no
        // longer has a name. A second game would find no file, or a new one that nobody has
        // locked, so the lock file alone could not keep it out.
        File.Delete(DataFile("reedwater.lock"));
        if (what == "replaced")
        {
            File.WriteAllText(DataFile("reedwater.lock"), "1\n");
        }

        using (GameProcess second = GameProcess.Run("--headless", "--data-dir", _data, "--frames", "5"))
        {
            Assert.Equal(2, second.ExitCode);
            Assert.Equal($"Reedwater: another game is running on the data folder {_data}", second.Error.Trim());
        }

        // The refused game must leave the running game's log where it is, neither replaced nor
        // moved aside.
        Assert.Contains("Seed 11", File.ReadAllText(DataFile("reedwater.log")), StringComparison.Ordinal);
        first.Signal("TERM");
        Assert.Equal(0, first.WaitForExit(30));
    }

    [Fact]
    public void A_pipe_in_the_lock_files_place_is_said_and_the_game_plays_on()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Opening a pipe can block until something opens its other end. A game stuck there would
        // fail by the time limit of Run.
        System.Diagnostics.Process.Start("mkfifo", DataFile("reedwater.lock")).WaitForExit();

        using GameProcess game = GameProcess.Run("--headless", "--data-dir", _data, "--frames", "5");

        Assert.Equal(0, game.ExitCode);
        Assert.Contains("reedwater.lock is not a regular file); the folder itself is locked, so the game goes on", game.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("another game", game.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void One_game_per_data_folder_and_a_lock_left_by_a_killed_game_is_taken_over_with_its_log_kept()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using GameProcess first = GameProcess.Start("--headless", "--data-dir", _data, "--seed", "11");
        first.WaitForOutput("Reedwater started");

        using (GameProcess second = GameProcess.Run("--headless", "--data-dir", _data, "--frames", "5"))
        {
            Assert.Equal(2, second.ExitCode);
            Assert.Equal($"Reedwater: another game is running on the data folder {_data}", second.Error.Trim());
        }

        // KILL cannot be caught, so the game has no chance to tidy up and its lock file stays
        // behind.
        first.Signal("KILL");
        // The system releases a dead process's locks only as it ends, so the third game must not
        // start before that.
        first.WaitForExit();

        using (GameProcess third = GameProcess.Run("--headless", "--data-dir", _data, "--frames", "5", "--seed", "12"))
        {
            Assert.Equal(0, third.ExitCode);
        }

        // The third game moves the killed game's log aside before writing its own, so seed 11 is
        // found in the previous log and seed 12 in the current one.
        Assert.Contains("Seed 11", File.ReadAllText(DataFile("reedwater.prev.log")), StringComparison.Ordinal);
        Assert.Contains("Seed 12", File.ReadAllText(DataFile("reedwater.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_seed_and_script_replay_to_the_same_state_hash_in_every_process_and_another_seed_does_not()
    {
        // The wander CI replays: runs of it once split into different states, one per address layout the process got.
        string script = Path.Combine(LaunchOptionsTests.RepositoryRoot(), ".ci", "replay.input");
        // Start does not wait, so the games run side by side, each in its own folder because a
        // shared one would be refused.
        GameProcess Wander(string seed, string folder) => GameProcess.Start("--headless", "--data-dir", DataFile(folder), "--level", "1",
            "--seed", seed, "--frames", "30000", "--input", script, "--state-hash", "--no-analytics");

        string HashOf(GameProcess game)
        {
            // Waiting for the end also completes the output, so the hash line is there to be read.
            Assert.Equal(0, game.WaitForExit(120));
            string line = game.Output.Split('\n').Single(l => l.StartsWith("State hash ", StringComparison.Ordinal));
            return line["State hash ".Length..].Trim();
        }

        GameProcess[] same = [.. Enumerable.Range(0, 6).Select(i => Wander("44", $"run{i}"))];
        using GameProcess other = Wander("45", "other");
        // The waits follow one another while all the games run, so together they take about as
        // long as the slowest game.
        string[] hashes = [.. same.Select(HashOf)];
        foreach (GameProcess game in same)
        {
            game.Dispose();
        }

        // Checks the form first, 16 hexadecimal digits, because equal but malformed hashes would
        // pass the comparison below.
        Assert.Matches("^[0-9a-f]{16}$", hashes[0]);
        Assert.All(hashes, h => Assert.Equal(hashes[0], h));
        // Without this, a hash that ignored the game's state would pass too.
        Assert.NotEqual(hashes[0], HashOf(other));
    }
}
