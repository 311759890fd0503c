namespace Reedwater.Engine.Determinism;

/// <summary>
/// The only readings of the world outside the game that the engine and the game make: the real time stamped on
/// analytics events and the seed picked when none is given. Everything else runs on game time and the seeded
/// random source, so a build, a seed and an input script replay the same game.
/// </summary>
public static class RealWorld
{
#pragma warning disable RS0030 // the one place these are read
    /// <summary>The real clock, for timestamps that leave the game (analytics); never for the simulation.</summary>
    public static TimeProvider Clock => TimeProvider.System;

    /// <summary>A fresh seed for a run started without one (written to the log so the run can be replayed).</summary>
    public static int FreshSeed() => Random.Shared.Next();
#pragma warning restore RS0030
}
