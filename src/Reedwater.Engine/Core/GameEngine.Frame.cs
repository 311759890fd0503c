namespace Reedwater.Engine.Core;

/// <summary>One of the engine's systems that a frame runs, in the order of <see cref="GameEngine.Systems"/>.</summary>
public sealed class FrameSystem
{
    internal FrameSystem(string name, Action run)
    {
        Name = name;
        Run = run;
    }

    public string Name { get; }

    internal Action Run { get; }

    public override string ToString() => Name;
}

public sealed partial class GameEngine
{
    private float _realDelta;

    /// <summary>The systems every frame runs, in this order; the host has polled the devices into <see cref="Input"/> before.</summary>
    public IReadOnlyList<FrameSystem> Systems => _systems;

    /// <summary>One frame: every system of <see cref="Systems"/> in turn, with <paramref name="realDelta"/> real seconds gone by.</summary>
    public void Frame(float realDelta)
    {
        _realDelta = realDelta;
        foreach (FrameSystem system in _systems)
        {
            system.Run();
        }
    }

    // The one place the frame's order is written down. Objects made by a system get their creation and
    // first-frame calls before the next system that ticks behaviours.
    private FrameSystem[] DeclareSystems() =>
    [
        // Game time advances by the real frame time × the time scale.
        new("time", () =>
        {
            Time.Advance(_realDelta);
            RunPendingStarts();
        }),

        // The pointer reaches the widgets (the devices were polled by the host).
        new("pointer", () =>
        {
            UI.RoutePointer();
            RunPendingStarts();
        }),

        // As many fixed steps as game time holds: physics-step calls, the world's step, trigger and collision events.
        new("physics", () =>
        {
            while (Time.TryTakeStep())
            {
                Time.InPhysicsStep = true;
                Scheduler.RunFixedTicks();
                Physics.Step(Time.FixedDeltaTime);
                Time.InPhysicsStep = false;
                RunPendingStarts();
            }

            RunPendingStarts();
        }),
        new("frame ticks", Scheduler.RunFrameTicks),
        new("navigation", Navigation.Update),
        new("sequences", Sequences.Resume),
        new("delayed calls", DelayedCalls.RunDue),
        new("animation", Animation.Update),
        new("audio", Audio.Update),
        new("scene loads", Scenes.Advance),

        // What was destroyed during the frame goes now, its destroyed calls first.
        new("destruction", () =>
        {
            Scheduler.RunDelayedDestroys();
            Scheduler.FlushDestroyed();
        }),
        new("widgets", UI.Build),
        new("gui pass", () =>
        {
            Gui.BeginPass();
            Scheduler.RunGuiTicks();
        }),
    ];
}
