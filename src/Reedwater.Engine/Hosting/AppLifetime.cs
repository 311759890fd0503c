using Reedwater.Engine.Core;

namespace Reedwater.Engine.Hosting;

/// <summary>The app's wish to end, which the host that runs the frames honours after the current frame.</summary>
public sealed class AppLifetime
{
    public bool QuitRequested { get; private set; }

    /// <summary>Why the run was stopped short (an input script's click that found no button); null for an ordinary end.</summary>
    public string? Failure { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Ends the run as <see cref="Quit"/> does and keeps the reason; the first reason given is kept.</summary>
    public void Fail(string reason)
    {
        Failure ??= reason;
        QuitRequested = true;
    }
}

public static class AppLifetimeExtensions
{
    /// <summary>The engine's app lifetime, made on first use.</summary>
    public static AppLifetime Lifetime(this GameEngine engine)
    {
        AppLifetime? lifetime = engine.GetService<AppLifetime>();
        if (lifetime is null)
        {
            lifetime = new AppLifetime();
            engine.SetService(lifetime);
        }

        return lifetime;
    }

    /// <summary>Asks the host to end the app once the current frame is over (the quit button's call).</summary>
    public static void Quit(this GameEngine engine) => engine.Lifetime().Quit();
}
