using System.Runtime.CompilerServices;
using Controllers;
using Reedwater.Engine.Analytics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
using Reedwater.Engine.Scenes;
using Reedwater.Game;

namespace Reedwater.Game.Tests;

/// <summary>Tests that make engines share the game's one static store, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStoreCollection
{
    public const string Name = "Shared store";
}

/// <summary>
/// A headless game for one test: fixed seed, 1/60 s frames, exceptions thrown, input set on
/// <see cref="Input"/>. By default the game is installed, so the start menu has made the shared store
/// before any level opens.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const int Seed = 1234;

    private readonly string _dataDirectory;
    private readonly bool _ownsDataDirectory;

    /// <param name="install">Whether to put the game in at once (the start menu and its store).</param>
    /// <param name="dataDirectory">A data folder the test keeps (to start the game again on it); by default a fresh one, removed at the end.</param>
    /// <param name="reuseCopies">Whether used-up copies of reusable templates come back (the game's way) or every copy is built.</param>
    public GameHarness(bool install = true, string? dataDirectory = null, bool reuseCopies = true)
    {
        _ownsDataDirectory = dataDirectory is null;
        _dataDirectory = dataDirectory ?? NewDataDirectory();
        GlobalControl.Instance = null!;
        Host = new HeadlessHost(new EngineOptions { Seed = Seed, DataDirectory = _dataDirectory, RethrowExceptions = true, ReuseCopies = reuseCopies });
        Engine.Analytics.AddSink(Analytics);
        if (install)
        {
            ReedwaterGame.Install(Engine);
        }
    }

    public HeadlessHost Host { get; }

    public string DataDirectory => _dataDirectory;

    public string SavePath => Path.Combine(_dataDirectory, Reedwater.Game.Save.SaveFile.FileName);

    public GameEngine Engine => Host.Engine;

    /// <summary>What the devices hold; it stays until changed.</summary>
    public InputState Input => Host.Devices;

    public IReadOnlyList<string> Log => Engine.Log.Lines;

    /// <summary>Every analytics event the game sent, from the start menu's on.</summary>
    public MemoryAnalyticsSink Analytics { get; } = new();

    public float FrameTime
    {
        get => Host.FrameTime;
        set => Host.FrameTime = value;
    }

    public void Step(int frames = 1) => Assert.Equal(frames, Host.Step(frames));

    /// <summary>Steps until the condition holds; fails the test, naming the condition, when it does not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, [CallerArgumentExpression(nameof(condition))] string conditionText = "") =>
        Host.RunUntil(condition, maxFrames, conditionText);

    public void Hold(params Key[] keys)
    {
        Input.Clear();
        foreach (Key key in keys)
        {
            Input.Set(key, true);
        }
    }

    public void Release() => Input.Clear();

    /// <summary>Builds a test scene in place of the active one, under the name (and so the build index) of a scene of the build.</summary>
    public Scene Open(int buildIndex, Action<GameEngine> build) => Engine.Scenes.Open(ReedwaterGame.SceneNames[buildIndex], build);

    /// <summary>Loads a level of the build and closes the task list it opens on, as a player does to start playing.</summary>
    public void PlayLevel(int buildIndex)
    {
        Engine.Scenes.LoadScene(buildIndex);
        Step();
        Engine.FindObjectOfType<UI.MainMenu>()!.Resume();
    }

    /// <summary>A fresh folder under the temporary folder; the caller removes it.</summary>
    public static string NewDataDirectory() => Path.Combine(Path.GetTempPath(), "reedwater-game-tests", Guid.NewGuid().ToString("N"));

    public SceneObject Find(string name) => Engine.Find(name) ?? throw new Xunit.Sdk.XunitException($"No object named '{name}'");

    public void Dispose()
    {
        Engine.Shutdown();
        GlobalControl.Instance = null!;
        if (_ownsDataDirectory && Directory.Exists(_dataDirectory))
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
    }
}
