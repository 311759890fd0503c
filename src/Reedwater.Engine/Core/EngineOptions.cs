namespace Reedwater.Engine.Core;

/// <summary>Settings a host gives the engine when it makes one.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of every random draw; null picks a fresh one (written to the log).</summary>
    public int? Seed { get; init; }

    /// <summary>Folder for the save file, the log and the analytics file.</summary>
    public string DataDirectory { get; init; } = Path.Combine(Path.GetTempPath(), "Reedwater");

    /// <summary>Let exceptions from behaviours escape instead of logging them (tests want this).</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>Destroyed copies of reusable templates come back as new ones (false builds every copy anew).</summary>
    public bool ReuseCopies { get; init; } = true;
}
