using System.Reflection;

namespace Reedwater.Engine.Core;

/// <summary>The game's version as the build stamped it (one number for the whole game, set beside the solution).</summary>
public static class GameVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        string? stamped = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(stamped))
        {
            return "unknown";
        }

        // A build with a source revision adds "+<commit>"; players are told the number alone.
        int plus = stamped.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? stamped : stamped[..plus];
    }
}
