using System.Numerics;
using Controllers;
using Reedwater.Engine.Core;

namespace AI;

/// <summary>
/// The run-away every creature's scared state shares: straight away from the scarer, at a raised speed, for
/// as long as the distance takes, then back to swimming. Each scared state strings these steps together
/// around its own extras (the beaver's sticks, a dive) and its own milestone.
/// </summary>
/// <remarks>
/// The scared states cannot share a base class: each is its own creature's state, typed on that creature's
/// driver and movement. What they share therefore sits here as steps taking the state's own fields, rather
/// than in an object each state would hold: such an object would only repeat references the state has.
/// </remarks>
public static class ScaredFlight
{
    /// <summary>The point <paramref name="distance"/> away from <paramref name="source"/>, seen from <paramref name="from"/>; <paramref name="from"/> itself when the two coincide.</summary>
    public static Vector3 AwayFrom(Vector3 from, Vector3 source, float distance)
    {
        Vector3 away = from - source;
        float length = away.Length();
        return length < 1e-5f ? from : from + away / length * distance;
    }

    /// <summary>
    /// Sets off and returns the game time at which the scare ends: the distance over the speed now (bonus
    /// included). A quack's scare, not a shoo, adds one to <paramref name="milestone"/>.
    /// </summary>
    public static double Run(BehaviourMethods methods, ScaredAway scaredAway, ref int milestone)
    {
        double until = methods.Engine.Time.GameTime + scaredAway.howFarAway / methods.GetSpeed();
        methods.StartMovement();
        if (scaredAway.TakeHeardScare())
        {
            milestone++;
        }

        return until;
    }

    /// <summary>Once the scare that ends at <paramref name="waitUntil"/> is over, <paramref name="driver"/> changes to <paramref name="swimming"/>.</summary>
    public static void SwimOnWhenOver(IState state, double waitUntil, IStateHandlerAI driver, IState swimming)
    {
        if (waitUntil < state.Engine.Time.GameTime)
        {
            driver.ChangeState(swimming);
        }
    }

    /// <summary>Takes the run-away bonus off again.</summary>
    public static void Calm(BehaviourMethods methods, ScaredAway scaredAway) => methods.AddSpeed(-scaredAway.runAwaySpeedBonus);

    /// <summary>The game-wide counters the scares are added to.</summary>
    public static MillstonesData Milestones => GlobalControl.Instance.savedGame.savedMillstonesData;
}
