using Reedwater.Engine.Core;

namespace AI;

/// <summary>
/// The wait shared by the idle and swimming states of the alligator and the beaver: no switch before the
/// wait is over, then a switch on each frame tick with a set chance.
/// </summary>
public static class SwimIdleTimer
{
    /// <summary>The game time before which no switch happens, for a wait starting now.</summary>
    public static double WaitUntil(Behaviour state, float waitSecondsToSwitch) => state.Engine.Time.GameTime + waitSecondsToSwitch;

    /// <summary>False until game time is strictly past <paramref name="waitUntilToSwitch"/>; then true with <paramref name="chanceToSwitchState"/> percent, drawn anew each call.</summary>
    public static bool Fires(Behaviour state, double waitUntilToSwitch, int chanceToSwitchState)
    {
        GameEngine engine = state.Engine;
        return engine.Time.GameTime > waitUntilToSwitch && engine.Random.Range(0, 100) < chanceToSwitchState;
    }
}
