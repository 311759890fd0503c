using System.Text.Json.Nodes;

namespace Reedwater.Tests;

/// <summary>The CI's settings scripts as the built game plays them: choices made on the title hold into the pond and the next run.</summary>
public sealed class SettingsRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("reedwater-settings-run-tests").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static string Script(string name) => Path.Combine(LaunchOptionsTests.RepositoryRoot(), ".ci", name);

    // The quacks of the last level left, from the analytics file the runs append to.
    private int LastQuacks() => File.ReadLines(Path.Combine(_data, "played", "analytics.jsonl"))
        .Select(l => JsonNode.Parse(l)!)
        .Last(e => (string?)e["name"] == "level_quit")["values"]!["totalQuack"]!.GetValue<int>();

    // Each script presses Space once and Q twice in the pond: two quacks only with quack on Q.
    [Fact]
    public void Quack_moved_to_Q_on_the_title_quacks_on_Q_now_in_the_next_run_and_in_the_replay()
    {
        string played = Path.Combine(_data, "played");
        string recording = Path.Combine(_data, "settings.rwr");
        using GameProcess first = GameProcess.Run("--headless", "--data-dir", played, "--seed", "7", "--fail-on-exception",
            "--input", Script("settings.input"), "--record", recording);
        Assert.Equal(0, first.ExitCode);
        JsonNode settings = JsonNode.Parse(File.ReadAllText(Path.Combine(played, "settings.json")))!;
        Assert.Equal(("Q", 0.4, 0.7), ((string?)settings["controls"]!["Quack"]!["key"], (double)settings["musicVolume"]!, (double)settings["effectsVolume"]!));
        Assert.Equal(2, LastQuacks());

        using GameProcess again = GameProcess.Run("--headless", "--data-dir", played, "--seed", "7", "--fail-on-exception",
            "--input", Script("settings-again.input"));
        Assert.Equal(0, again.ExitCode);
        Assert.Equal(2, LastQuacks());

        using GameProcess replayed = GameProcess.Run("--headless", "--replay", recording);
        Assert.Equal(0, replayed.ExitCode);
    }
}
