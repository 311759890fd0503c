using System.Numerics;
using Reedwater.Engine.Core;

namespace AI;

/// <summary>What the beaver's fetching and the frog's catching share about the thing they swim after.</summary>
internal static class CreatureTargets
{
    /// <summary>Taken by someone else or eaten: nothing left to swim to.</summary>
    public static bool IsGone(Transform? target) => target is null || target.SceneObject.IsDestroyed;

    /// <summary>Only a strictly nearer target is worth turning for; one that is gone counts as endlessly far.</summary>
    public static bool IsNearer(Vector3 from, Transform candidate, Transform? current)
    {
        float now = IsGone(current) ? float.PositiveInfinity : Vector3.DistanceSquared(from, current!.Position);
        return Vector3.DistanceSquared(from, candidate.Position) < now;
    }
}
