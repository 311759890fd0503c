using Reedwater.Engine.Navigation;
using Reedwater.Game.Animation;
using Reedwater.Game.Contract;

namespace AI;

/// <summary>
/// The alligator's movement: plain roaming over its waypoints, and its bite. A bite speeds the alligator up
/// and fires "DoBite" for as long as the bite takes; one bite plays at a time, so whatever else comes into
/// reach meanwhile neither adds to the boost nor puts off the bite's end.
/// </summary>
public class BehaviourMethodsAlligator : BehaviourMethods
{
    public static readonly int DoBite = AnimatorHash.Of("DoBite");

    /// <summary>Game seconds a bite lasts: as long as its animation.</summary>
    public const float BiteSeconds = AlligatorAnimation.BiteLength;

    /// <summary>Speed added by a bite, until the bite is over.</summary>
    public float biteSpeedBonus;

    private bool _biting;
    private double _biteEndsAt;

    /// <summary>A bite is under way and its bonus is on the agent.</summary>
    public bool IsBiting => _biting;

    /// <summary>Starts a bite, unless one is under way already.</summary>
    public void InvokeBiting()
    {
        if (_biting)
        {
            return;
        }

        _biting = true;
        _biteEndsAt = Time.GameTime + BiteSeconds;
        navigation.Speed += biteSpeedBonus;
        animator.SetTrigger(DoBite);
    }

    /// <summary>Ends the bite under way: its bonus off, "DoBite" reset. Without a bite it does nothing.</summary>
    public void StopBiting()
    {
        if (!_biting)
        {
            return;
        }

        _biting = false;
        navigation.Speed -= biteSpeedBonus;
        animator.ResetTrigger(DoBite);
    }

    /// <summary>
    /// True when chasing has stopped bringing the alligator on: it has been held in one spot for
    /// <see cref="BehaviourMethods.GiveUpAfter"/> seconds (pressed against the shore, say), or it has reached
    /// the end of a path that stops short of the duck (the duck is across land it cannot swim).
    /// </summary>
    public bool ChaseGetsNowhere() =>
        IsHeldUp()
        || (!navigation.PathPending && navigation.PathStatus == NavMeshPathStatus.PathPartial && navigation.HasPath
            && navigation.RemainingDistance < ArrivalDistance);

    /// <summary>The alligator has neither nest nor spawner to dive to.</summary>
    public void DiveAndRespawnAtNest(float respawnTime) => throw new NotImplementedException("The alligator does not dive.");

    // Game time: a bite is frozen with everything else while the game is paused.
    protected override void Update()
    {
        if (_biting && Time.GameTime >= _biteEndsAt)
        {
            StopBiting();
        }
    }
}
