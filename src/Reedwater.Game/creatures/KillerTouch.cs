using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;

namespace AI;

/// <summary>What every part of a creature that kills does when it touches the duck: the alligator's mouth, a beaver's body.</summary>
internal static class KillerTouch
{
    /// <summary>
    /// True when <paramref name="other"/> is the duck; it then dies at <paramref name="killer"/>'s hands, losing
    /// <paramref name="percentEnergyLost"/> of its energy, unless it is dying already or only just back. The
    /// death's sequence runs on the killer: it goes on only while that part exists and is active.
    /// </summary>
    public static bool KillsDuck(Behaviour killer, Collider other, float percentEnergyLost)
    {
        if (!other.CompareTag(ObjectNames.PlayerTag))
        {
            return false;
        }

        DeathBehaviour death = killer.Engine.Find(CreatureNames.DeathBehaviour)!.GetComponent<DeathBehaviour>()!;

        // Dying already, or only just back: the death would end before it began.
        if (!death.IsUntouchable)
        {
            death.StartDeath(killer, percentEnergyLost, killer.GetComponentInParent<Collider>()!);
        }

        return true;
    }
}
