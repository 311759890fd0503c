using Reedwater.Game;
using Reedwater.Game.Animation;

namespace AI;

/// <summary>
/// The alligator's movement: plain roaming over its waypoints, and its bite. A bite speeds the alligator up
/// and fires "DoBite"; the end of the bite animation takes every bite it played back off again, so no bite
/// leaves its bonus behind.
/// </summary>
public class BehaviourMethodsAlligator : BehaviourMethods
{
    public static readonly int DoBite = AnimatorHash.Of("DoBite");

    /// <summary>Speed added by a bite, until the bite has played.</summary>
    public float biteSpeedBonus;

    private AlligatorAnimation? _biteAnimation;
    private int _bitesUnfinished;

    /// <summary>Bites whose bonus is still on the agent.</summary>
    public int BitesUnfinished => _bitesUnfinished;

    public void InvokeBiting()
    {
        navigation.Speed += biteSpeedBonus;
        animator.SetTrigger(DoBite);
        _bitesUnfinished++;
    }

    /// <summary>Undoes one bite: its bonus off, "DoBite" reset.</summary>
    public void StopBiting()
    {
        navigation.Speed -= biteSpeedBonus;
        animator.ResetTrigger(DoBite);
        if (_bitesUnfinished > 0)
        {
            _bitesUnfinished--;
        }
    }

    /// <summary>The alligator has neither nest nor spawner to dive to.</summary>
    public void DiveAndRespawnAtNest(float respawnTime) => throw new NotImplementedException("The alligator does not dive.");

    protected override void Start()
    {
        base.Start();

        // The animation plays one bite for all the bites fired while it runs, so its end undoes all of them.
        _biteAnimation = animator.GetComponent<AlligatorAnimation>();
        if (_biteAnimation is not null)
        {
            _biteAnimation.BiteEnded += BiteAnimationEnded;
        }
    }

    protected override void OnDestroy()
    {
        if (_biteAnimation is not null)
        {
            _biteAnimation.BiteEnded -= BiteAnimationEnded;
        }
    }

    private void BiteAnimationEnded()
    {
        while (_bitesUnfinished > 0)
        {
            StopBiting();
        }
    }
}
