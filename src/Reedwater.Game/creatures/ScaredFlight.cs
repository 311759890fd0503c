using System.Numerics;
using Controllers;
using Reedwater.Engine.Core;

namespace AI;

/// <summary>
/// The run-away every creature's scared state shares: straight away from the scarer, at a raised speed, for
/// as long as the distance takes. Each scared state strings these steps together around its own extras
/// (the beaver's sticks, a dive).
/// </summary>
public static class ScaredFlight
{
    /// <summary>The point <paramref name="distance"/> away from <paramref name="source"/>, seen from <paramref name="from"/>; <paramref name="from"/> itself when the two coincide.</summary>
    public static Vector3 AwayFrom(Vector3 from, Vector3 source, float distance)
    {
        Vector3 away = from - source;
        float length = away.Length();
        return length < 1e-5f ? from : from + away / length * distance;
    }

    /// <summary>Sets off and returns the game time at which the scare ends: the distance over the speed now (bonus included).</summary>
    public static double Run(BehaviourMethods methods, ScaredAway scaredAway)
    {
        double until = methods.Engine.Time.GameTime + scaredAway.howFarAway / methods.GetSpeed();
        methods.StartMovement();
        return until;
    }

    public static bool IsOver(Behaviour state, double waitUntil) => waitUntil < state.Engine.Time.GameTime;

    /// <summary>Takes the run-away bonus off again.</summary>
    public static void Calm(BehaviourMethods methods, ScaredAway scaredAway) => methods.AddSpeed(-scaredAway.runAwaySpeedBonus);

    /// <summary>The game-wide counters the scares are added to.</summary>
    public static MillstonesData Milestones => GlobalControl.Instance.savedGame.savedMillstonesData;
}
