/*
 * Drives a real GameEngine by hand and records the order in which behaviours get their callbacks.
 * A test builds a scene through Open, attaches probes with Add, advances time with Step, then
 * reads the recorded moments with Take. Probes attached through Add write to the world's own list,
 * so the order across several objects is kept in one sequence.
 */
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Core;

/// <summary>An engine that rethrows behaviour faults, stepped at a fixed frame time.</summary>
internal sealed class World
{
    public const float Frame60 = 1f / 60f;

    public World(int seed = 7, bool rethrow = true)
    {
        Engine = new GameEngine(new EngineOptions { Seed = seed, RethrowExceptions = rethrow, DataDirectory = Path.GetTempPath() });
    }

    public GameEngine Engine { get; }

    /// <summary>Every moment the probes saw, as "label.Moment".</summary>
    public List<string> Calls { get; } = new();

    public void Open(Action<GameEngine> build) => Engine.Scenes.Open("Test", build);

    public void Step(int frames = 1, float dt = Frame60)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(dt);
        }
    }

    /// <summary>Steps until an asynchronous load has swapped its scene in (a few frames).</summary>
    public void RunUntilDone(Reedwater.Engine.Scenes.SceneLoad load)
    {
        // The cap turns a load that hangs into a failed assertion instead of an endless loop.
        for (int i = 0; i < 60 && !load.IsDone; i++)
        {
            Step();
        }

        Assert.True(load.IsDone, "the load did not finish in 60 frames");
    }

    public T Add<T>(SceneObject obj, string label) where T : Probe, new()
    {
        // Label and list are set before the attach, so a moment raised during AddComponent already
        // lands in the world's list under the right name.
        var probe = new T { Label = label, Calls = Calls };
        return obj.AddComponent(probe);
    }

    public List<string> Take()
    {
        // Copied before clearing, because the probes hold this same list and go on writing to it.
        var copy = new List<string>(Calls);
        Calls.Clear();
        return copy;
    }
}

/// <summary>Writes each moment it gets into a shared list.</summary>
internal class Probe : Behaviour
{
    public string Label { get; set; } = "?";

    public List<string> Calls { get; set; } = new();

    public Action? OnAwake { get; set; }

    public Action? OnStart { get; set; }

    public Action? OnUpdate { get; set; }

    public Action? OnDestroyed { get; set; }

    protected internal override void Awake()
    {
        // Recorded before the hook runs, so the moment is kept even when the hook throws.
        Calls.Add(Label + ".Awake");
        OnAwake?.Invoke();
    }

    protected internal override void Start()
    {
        Calls.Add(Label + ".Start");
        OnStart?.Invoke();
    }

    protected internal override void Update()
    {
        Calls.Add(Label + ".Update");
        OnUpdate?.Invoke();
    }

    protected internal override void FixedUpdate() => Calls.Add(Label + ".FixedUpdate");

    protected internal override void OnGUI() => Calls.Add(Label + ".OnGUI");

    protected internal override void OnDestroy()
    {
        Calls.Add(Label + ".OnDestroy");
        OnDestroyed?.Invoke();
    }
}

[ExecutionOrder(-100)]
internal sealed class EarlyProbe : Probe
{
}

[ExecutionOrder(100)]
internal sealed class LateProbe : Probe
{
}
