using System.Diagnostics;
using Reedwater.Engine.Core;
using Reedwater.Game.Save;

namespace Reedwater.Game.Tests.Save;

/// <summary>
/// The test assembly doubles as the program killed in these tests: "save-loop FOLDER" saves a large graph
/// again and again, each time with the next number in it, and prints the number once the write is done.
/// </summary>
public static class SaveLoopProgram
{
    public const string Verb = "save-loop";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Verb)
        {
            return 2;
        }

        var engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = args[1] });
        SaveFile file = SaveFile.Of(engine);
        GameData game = SaveSamples.Full(nestsPerLevel: 400);
        for (int n = 1; ; n++)
        {
            game.higherSceneCompletedID = n;
            game.savedMillstonesData.peasEaten = n;
            if (!file.Write(game))
            {
                return 1;
            }

            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }
}

public class SaveKillTests
{
    [Fact]
    public void A_game_killed_at_any_moment_of_saving_leaves_a_file_with_the_old_or_the_new_progress()
    {
        var random = new Random(1224);
        string assembly = typeof(SaveLoopProgram).Assembly.Location;
        for (int round = 0; round < 20; round++)
        {
            string folder = Directory.CreateDirectory(GameHarness.NewDataDirectory()).FullName;
            try
            {
                int lastSaid = KillWhileSaving(assembly, folder, TimeSpan.FromMilliseconds(random.Next(0, 60)));

                GameData onDisk = SaveReader.Read(File.ReadAllBytes(Path.Combine(folder, SaveFile.FileName)));
                Assert.InRange(onDisk.higherSceneCompletedID, lastSaid, lastSaid + 1);
                Assert.Equal(onDisk.higherSceneCompletedID, onDisk.savedMillstonesData.peasEaten);
                Assert.Equal(400, onDisk.savedScenes[3].savedNests.Count);
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>Starts the save loop, waits for its first finished write, kills it after <paramref name="delay"/>; the last number it said it saved.</summary>
    private static int KillWhileSaving(string assembly, string folder, TimeSpan delay)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        start.ArgumentList.Add(SaveLoopProgram.Verb);
        start.ArgumentList.Add(folder);
        using Process child = Process.Start(start)!;
        try
        {
            string? first = child.StandardOutput.ReadLine();
            Assert.True(first is not null, "the save loop ended before its first save");
            Thread.Sleep(delay);
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }

            child.WaitForExit();
        }

        // A number cut off by the kill was not said.
        string rest = child.StandardOutput.ReadToEnd();
        string[] said = rest[..(rest.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return said.Length == 0 ? 1 : int.Parse(said[^1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
