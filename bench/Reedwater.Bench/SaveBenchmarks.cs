using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using Reedwater.Engine.Core;
using Reedwater.Game.Levels;
using Reedwater.Game.Save;

namespace Reedwater.Bench;

/// <summary>
/// Writing and reading a full save: all three levels played, every nest holding sticks and eggs, every task
/// list stored, the counters and upgrade steps set. Each figure has its floor beside it: copying the bytes
/// for the write, the platform's decoder alone for the read, a plain file write for the safe one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class SaveBenchmarks
{
    private GameData _game = null!;
    private byte[] _bytes = null!;
    private SaveFile _file = null!;
    private string _folder = null!;
    private string _plainPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = FullSave();
        _bytes = SaveWriter.ToBytes(_game);
        _folder = Path.Combine(Path.GetTempPath(), "reedwater-bench-save", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _file = SaveFile.Of(new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _folder }));
        _plainPath = Path.Combine(_folder, "plain.bin");
        Console.WriteLine($"// Full save: {_bytes.Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Description = "write the graph")]
    public byte[] Write() => SaveWriter.ToBytes(_game);

    [Benchmark(Description = "floor: copy its bytes")]
    public byte[] CopyBytes() => (byte[])_bytes.Clone();

    [Benchmark(Description = "read the graph")]
    public GameData Read() => SaveReader.Read(_bytes);

    [Benchmark(Description = "floor: decode only")]
    public ClassRecord DecodeOnly() => NrbfDecoder.DecodeClassRecord(new MemoryStream(_bytes));

    [Benchmark(Description = "save file: whole, flushed, renamed")]
    public bool WriteFile() => _file.Write(_game);

    [Benchmark(Description = "floor: plain file write")]
    public void WritePlainFile() => File.WriteAllBytes(_plainPath, _bytes);

    /// <summary>Three levels as the game leaves them after a long play: the levels' own nest counts, each list stored.</summary>
    private static GameData FullSave()
    {
        var game = new GameData
        {
            higherSceneCompletedID = 2,
            currentSceneID = 3,
            savedUpgradesProgression = new UpgradesProgression { dashStep = 3, beakStep = 2, speedStep = 3, scareStep = 1, nestStep = 2 },
            savedMillstonesData = new MillstonesData { frogsEaten = 40, frogScared = 75, beaverScared = 60, alligatorScared = 33, nestBuild = 12, hatchEggs = 48, peasEaten = 900 },
            savedScenes = [new SceneData(), new SceneData(), new SceneData(), new SceneData()],
        };

        for (int level = 1; level <= 3; level++)
        {
            SceneData scene = game.savedScenes[level];
            NestSpot[] nests = LevelDefinition.Levels[level - 1].Pond.Nests;
            foreach (NestSpot nest in nests)
            {
                scene.savedNests.Add(new NestData { nestIsFinished = true, numberOfSticks = nest.NeededSticks, eggs = 2 });
            }

            scene.savedInventoryData.energy = 12.75f * level;
            scene.savedInventoryData.ducklings = 3 * level;
            scene.saveTasksProgression.levelTasks = [new BuildAllNests { description = "Build all the nests", goal = nests.Length, progression = nests.Length - 1 }];
            if (level == 1)
            {
                scene.saveTasksProgression.levelTasks.InsertRange(0, [
                    new Tasks.CollectSticks { description = "Collect a stick", goal = 1, progression = 1, isCompleted = true },
                    new SticksToRock { description = "Bring a stick to a rock", goal = 1, progression = 3, isCompleted = true },
                ]);
            }
        }

        return game;
    }
}
