using Reedwater.Engine.Core;

namespace Reedwater.Engine.Hosting;

/// <summary>The app's wish to end, which the host that runs the frames honours after the current frame.</summary>
public sealed class AppLifetime
{
    private volatile bool _quitRequested;
    private string? _stopReason;

    public bool QuitRequested => _quitRequested;

    /// <summary>Why the run was stopped short (an input script's click that found no button); null for an ordinary end.</summary>
    public string? Failure { get; private set; }

    /// <summary>What asked the app to stop from outside (a signal, the window's close button); null when nothing did.</summary>
    public string? StopReason => Volatile.Read(ref _stopReason);

    public void Quit() => _quitRequested = true;

    /// <summary>Ends the run as <see cref="Quit"/> does and keeps the reason; the first reason given is kept.</summary>
    public void Fail(string reason)
    {
        Failure ??= reason;
        _quitRequested = true;
    }

    /// <summary>
    /// A request to stop from outside the game, such as a signal: the app ends the normal way after the
    /// current frame. Safe to call from any thread; the first reason is kept.
    /// </summary>
    public void RequestStop(string reason)
    {
        Interlocked.CompareExchange(ref _stopReason, reason, null);
        _quitRequested = true;
    }
}

public static class AppLifetimeExtensions
{
    /// <summary>The engine's app lifetime, made on first use.</summary>
    public static AppLifetime Lifetime(this GameEngine engine) => engine.Service<AppLifetime>();

    /// <summary>Asks the host to end the app once the current frame is over (the quit button's call).</summary>
    public static void Quit(this GameEngine engine) => engine.Lifetime().Quit();
}
