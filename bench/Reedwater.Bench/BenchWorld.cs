using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Game;

namespace Reedwater.Bench;

/// <summary>A headless engine in a throwaway data folder, with the way a player gets into a level.</summary>
internal sealed class BenchWorld
{
    private readonly string _dataDirectory;

    /// <param name="plug">wraps the host's devices, clock and renderer (a recording's tap)</param>
    public BenchWorld(string name, float frameTime, Func<LoopParts, LoopParts>? plug = null)
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), $"reedwater-bench-{name}-{Environment.ProcessId}");
        Host = new HeadlessHost(new GameEngine(new EngineOptions { Seed = 1234, DataDirectory = _dataDirectory }), null, plug) { FrameTime = frameTime };
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>Runs the start menu first, so the shared store exists, then loads level 1; <paramref name="step"/> runs one frame.</summary>
    public void EnterLevel1(Action step) => EnterLevel(1, step);

    /// <summary>Runs the start menu first, so the shared store exists, then loads the level of <paramref name="buildIndex"/>.</summary>
    public void EnterLevel(int buildIndex, Action step)
    {
        ReedwaterGame.Install(Engine);
        for (int i = 0; i < 30; i++)
        {
            step();
        }

        if (Engine.Find("GlobalControl") is null)
        {
            throw new InvalidOperationException("the start menu made no GlobalControl");
        }

        if (!Engine.Scenes.LoadScene(buildIndex))
        {
            throw new InvalidOperationException($"no scene {buildIndex} in the build");
        }

        for (int i = 0; i < 5; i++)
        {
            step();
        }

        // A level opens paused on its task list; the player closes it and plays.
        Engine.FindObjectOfType<UI.MainMenu>()?.Resume();
        Engine.Time.TimeScale = 1f;
    }

    public void Close()
    {
        Engine.Shutdown();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
