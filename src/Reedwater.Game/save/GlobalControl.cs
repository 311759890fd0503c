using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Game.Contract;
using Reedwater.Game.Save;

namespace Controllers;

/// <summary>
/// The shared store: owns the record graph of the whole game for the life of the app. The first one that
/// starts survives every scene load; one found in a reloaded start menu is a duplicate and goes at the end
/// of its first frame.
/// </summary>
[ExecutionOrder(ExecutionOrders.SharedStore)]
public sealed class GlobalControl : Behaviour
{
    /// <summary>The store every level reads through; null only before the start menu has loaded.</summary>
    public static GlobalControl Instance = null!;

    public GameData savedGame = new();

    /// <summary>Set by a level's "Pond map" button: the start menu opens on the map, not the title. Not saved.</summary>
    public bool openMapOnArrival;

    // A reloaded start menu whose read failed has nothing of its own to write back.
    [NotState]
    private bool _readFailed;

    public void ResetData() => savedGame = new GameData { savedScenes = FreshScenes(Engine.Scenes.SceneCount) };

    /// <summary>
    /// Replaces the graph with the save file's, when there is one that can be read; otherwise the graph built
    /// at start-up stays. A file from a build with fewer scenes gets fresh records for the missing ones.
    /// </summary>
    public void LoadData()
    {
        SaveFile file = SaveFile.Of(Engine);
        GameData? read = file.Load(forTheStore: Instance == this);
        _readFailed = file.LastReadFailed;
        if (read is not { } loaded)
        {
            return;
        }

        loaded.savedScenes = CompleteScenes(loaded.savedScenes, Engine.Scenes.SceneCount);
        SaveMends.Game(loaded, Engine.Scenes.SceneCount, file);
        savedGame = loaded;
    }

    /// <summary>
    /// The title's "Start over": the save file is first copied aside (see <see cref="SaveFile.KeepBackup"/>),
    /// then the whole graph is fresh and written at once. Nothing changes when no copy could be made.
    /// </summary>
    public bool StartOver(out string? backup)
    {
        SaveFile file = SaveFile.Of(Engine);
        if (!file.KeepBackup(out backup))
        {
            return false;
        }

        ResetData();
        UI.ClearedClouds.Of(Engine).Clear();
        file.Write(savedGame);
        Log(backup is null ? "Progress started over" : $"Progress started over; the old save is kept as {backup}");
        return true;
    }

    /// <summary>Writes the graph to the save file; a failed write is said in the log and the old file stays whole.</summary>
    public void SaveData()
    {
        // A duplicate only writes back what it read from the file (or a fresh graph where there was none).
        bool duplicate = Instance != this;
        if (duplicate && _readFailed)
        {
            return;
        }

        SaveFile.Of(Engine).Write(savedGame, echo: duplicate);
    }

    protected override void Awake()
    {
        int count = Engine.Scenes.SceneCount;
        Log($"Scene index {Engine.Scenes.ActiveScene.BuildIndex}");
        Log($"Number of scenes {count}");

        if (Instance is null)
        {
            Engine.DontDestroyOnLoad(SceneObject);
            Instance = this;
        }
        else if (Instance != this)
        {
            // The duplicate still builds and loads its own graph; it only must not outlive this frame.
            Engine.Destroy(SceneObject);
        }

        savedGame.savedScenes = FreshScenes(count);
        if (Instance == this)
        {
            SaveFile.Of(Engine).CheckWritable();
        }

        LoadData();
    }

    protected override void OnDestroy()
    {
        SaveData();

        // The app is over for this store: a later engine (a test, a restart) starts with an empty one.
        if (Instance == this)
        {
            Instance = null!;
        }
    }

    // Every reader indexes the scenes by build index, and the pond map reads every level's record.
    private static SceneData[] CompleteScenes(SceneData?[]? stored, int count)
    {
        if (stored is null || stored.Length < count)
        {
            var longer = new SceneData?[count];
            stored?.CopyTo(longer, 0);
            stored = longer;
        }

        for (int i = 0; i < stored.Length; i++)
        {
            stored[i] ??= new SceneData();
        }

        return stored!;
    }

    private static SceneData[] FreshScenes(int count)
    {
        var scenes = new SceneData[count];
        for (int i = 0; i < count; i++)
        {
            scenes[i] = new SceneData();
        }

        return scenes;
    }
}
