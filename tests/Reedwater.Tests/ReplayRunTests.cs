/*
 * Runs the built game to make recordings and problem reports, then plays them in new processes and
 * compares hashes, frame counts, exit codes and messages. A replay takes its seed and input from
 * the recording, so it is started without them. Here exit code 0 means that the replay matched or
 * stopped as asked, 2 that the recording was refused, and 4 that the game parted from it. Each
 * test case gets its own temporary folder for whatever it writes, deleted afterwards.
 */
using System.IO.Compression;
using System.Text;

namespace Reedwater.Tests;

/// <summary>Recordings and problem reports as the built game writes and plays them.</summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("reedwater-replay-run-tests").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string DataFile(string name) => Path.Combine(_data, name);

    private static string Smoke => Path.Combine(LaunchOptionsTests.RepositoryRoot(), ".ci", "smoke.input");

    /// <summary>
    /// Single throws when the line is missing or printed twice, so a run without a hash fails here
    /// instead of comparing nothing. Trim also drops the carriage return that splitting on a line
    /// feed leaves on Windows.
    /// </summary>
    private static string StateHashIn(string output) =>
        output.Split('\n').Single(l => l.StartsWith("State hash ", StringComparison.Ordinal))["State hash ".Length..].Trim();

    [Fact]
    public void A_recorded_script_run_replays_to_its_hashes_stops_at_a_moment_and_is_refused_by_another_build()
    {
        string recording = DataFile("smoke.rwr");
        using GameProcess recorded = GameProcess.Run("--headless", "--data-dir", DataFile("played"), "--seed", "7", "--frames", "600",
            "--input", Smoke, "--state-hash", "--record", recording);
        Assert.Equal(0, recorded.ExitCode);

        using GameProcess replayed = GameProcess.Run("--headless", "--replay", recording, "--state-hash");
        Assert.Equal(0, replayed.ExitCode);
        Assert.Contains("matched: 600 frames, every state hash the same", replayed.Output, StringComparison.Ordinal);
        Assert.Equal(StateHashIn(recorded.Output), StateHashIn(replayed.Output));

        using GameProcess until = GameProcess.Run("--headless", "--replay", recording, "--until", "2");
        Assert.Equal(0, until.ExitCode);
        // At 60 frames a second, 2 s is frame 120.
        Assert.Contains("stopped at 2 s (frame 120 of 600) as asked", until.Output, StringComparison.Ordinal);

        // The build's version sits at the head of the recording: "0.9.0" made "1.9.0".
        byte[] bytes = File.ReadAllBytes(recording);
        // Byte 14 holds the length of the version text that starts at byte 15. Changing one digit
        // keeps that length, so everything after it stays in place and only the version differs.
        string version = Encoding.UTF8.GetString(bytes, 15, bytes[14]);
        bytes[15] = (byte)(bytes[15] == '1' ? '2' : '1');
        File.WriteAllBytes(DataFile("other.rwr"), bytes);
        using GameProcess other = GameProcess.Run("--headless", "--replay", DataFile("other.rwr"));
        Assert.Equal(2, other.ExitCode);
        Assert.Contains($"was recorded by Reedwater {(char)bytes[15]}{version[1..]} (build ", other.Error, StringComparison.Ordinal);
        Assert.Contains($"this is Reedwater {version} (build ", other.Error, StringComparison.Ordinal);

        // Without its last 30 bytes the recording ends early, and it must be refused before the
        // game starts, not after playing the part that is left.
        File.WriteAllBytes(DataFile("cut.rwr"), File.ReadAllBytes(recording)[..^30]);
        using GameProcess cut = GameProcess.Run("--headless", "--replay", DataFile("cut.rwr"));
        Assert.Equal(2, cut.ExitCode);
        Assert.Contains("cannot be replayed: it is cut short after frame", cut.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Reedwater started", cut.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The fault text is a kind and a frame. A behaviour fault at frame 200 lets the game play on
    /// to frame 400 and exit with 0, while a loop fault at frame 250 ends it with 1. Either way the
    /// report's recording stops at the fault. The {0} is filled in later with the path of the
    /// unpacked recording.
    /// </summary>
    [Theory]
    [InlineData("behaviour:200", 0, "Replay of {0} matched: 200 frames")]
    [InlineData("loop:250", 1, "Replay of {0} crashed where the recording did, at frame 250, in the same state")]
    public void A_fault_writes_a_report_whose_recording_replays_to_the_state_at_the_fault(string fault, int exitCode, string replayed)
    {
        var environment = new Dictionary<string, string> { ["REEDWATER_TEST_FAULT"] = fault };
        string folder = DataFile("game");
        using GameProcess game = GameProcess.RunWith(environment, "--headless", "--data-dir", folder, "--seed", "3", "--frames", "400",
            "--input", Smoke, "--record", DataFile("recorded.rwr"));
        Assert.Equal(exitCode, game.ExitCode);

        // Assert.Single also fails on a second report, so one fault must leave exactly one.
        string report = Assert.Single(Directory.GetFiles(Path.Combine(folder, "reports"), "report-*.zip"));
        Assert.Contains($"A problem report was saved to {report}: please attach it", game.Error, StringComparison.Ordinal);
        string unpacked = DataFile("report");
        ZipFile.ExtractToDirectory(report, unpacked);
        string about = File.ReadAllText(Path.Combine(unpacked, "about.txt"));
        string log = File.ReadAllText(Path.Combine(unpacked, "reedwater.log"));
        Assert.Contains("a fault", about, StringComparison.Ordinal);
        Assert.Contains("data folder <data folder>", log, StringComparison.Ordinal);
        // The log and the summary may name the data folder only by its placeholder, since the
        // player is asked to pass the report on.
        Assert.DoesNotContain(folder, log + about, StringComparison.Ordinal);

        // Played again on the same build, with the same fault: it ends where the report was taken, in the same state.
        string recording = Path.Combine(unpacked, "recording.rwr");
        using GameProcess replay = GameProcess.RunWith(environment, "--headless", "--replay", recording);
        // A replay that crashes where the recording did counts as a match, so it exits with 0 even
        // in the case where the game itself exited with 1.
        Assert.Equal(0, replay.ExitCode);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, replayed, recording), replay.Output, StringComparison.Ordinal);

        // Without the fault the game goes on past it, and the replay says where it parted from the recording.
        using GameProcess mended = GameProcess.Run("--headless", "--replay", recording);
        Assert.Equal(4, mended.ExitCode);
        // For "loop:250" the split gives "250", the frame at which the run without the fault must
        // be reported as different.
        Assert.Contains($"differs at frame {fault.Split(':')[1]}", mended.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_pause_menus_button_and_F8_each_save_a_report_whose_recording_replays_to_that_moment()
    {
        string script = DataFile("report.input");
        // Each line is a time in seconds and an action. The last comes at 3.5 s, about frame 210,
        // well within the 300 frames of the run.
        File.WriteAllText(script, "0.5 click PlayButton\n1.0 click Level1Button\n2.0 click SettingsTab\n2.5 click ReportProblemButton\n3.5 press F8\n");
        string folder = DataFile("game");
        using GameProcess game = GameProcess.Run("--headless", "--data-dir", folder, "--seed", "5", "--frames", "300", "--input", script);
        Assert.Equal(0, game.ExitCode);

        // The frame difference below is second minus first, so the reports must sort by name in
        // the order they were saved.
        string[] reports = Directory.GetFiles(Path.Combine(folder, "reports"), "report-*.zip").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, reports.Length);
        // Splitting on the message gives one piece more than its occurrences, hence the minus one.
        Assert.Equal(2, game.Output.Split("Problem report saved to ").Length - 1);
        int[] frames = new int[2];
        for (int i = 0; i < reports.Length; i++)
        {
            using ZipArchive zip = ZipFile.OpenRead(reports[i]);
            Assert.NotNull(zip.GetEntry("about.txt"));
            string recording = DataFile($"report{i}.rwr");
            zip.GetEntry("recording.rwr")!.ExtractToFile(recording);
            using GameProcess replay = GameProcess.Run("--headless", "--replay", recording);
            Assert.Equal(0, replay.ExitCode);
            string line = replay.Output.Split('\n').Single(l => l.Contains("matched: ", StringComparison.Ordinal));
            // Takes the number after "matched: ", so "matched: 150 frames" gives 150: the length
            // of the recording, and so the moment at which the report was taken.
            frames[i] = int.Parse(line.Split("matched: ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }

        // The button at 2.5 s, F8 at 3.5 s: about a second of frames apart.
        Assert.InRange(frames[1] - frames[0], 55, 65);
    }

    /// <summary>
    /// A missing path, a device and a folder each get their own message, so the player learns which
    /// it was.
    /// </summary>
    [Theory]
    [InlineData("/no/such/recording.rwr", "there is no such recording")]
    [InlineData("/dev/null", "not a regular file")]
    [InlineData("/", "is a folder")]
    public void A_recording_that_is_not_a_file_is_refused_before_the_game_starts(string path, string expected)
    {
        using GameProcess game = GameProcess.Run("--headless", "--replay", path);
        Assert.Equal(2, game.ExitCode);
        Assert.Contains(expected, game.Error, StringComparison.Ordinal);
    }
}
