using Reedwater.Engine.Core;

namespace AI;

/// <summary>
/// Decides by chance whether a quack frightens the creature. Every failed attempt makes the next one likelier
/// by its weight; the chance drains back toward <see cref="minChance"/> by a fixed amount each frame tick.
/// </summary>
public class ScaredAway : Behaviour
{
    /// <summary>Where the last successful scare came from; the scarer writes it before switching the creature to its scared state.</summary>
    public Transform source = null!;

    /// <summary>An attempt succeeded during the current frame tick.</summary>
    public bool isScared;

    /// <summary>The running chance, in percent points.</summary>
    public float currentChance;

    public float minChance;

    /// <summary>Taken off each frame tick while the chance is above <see cref="minChance"/>.</summary>
    public float chanceDropRate;

    /// <summary>How far the creature runs when scared.</summary>
    public float howFarAway;

    public float runAwaySpeedBonus;

    /// <summary>The next scare is the duck's return clearing its starting spot, not a quack: no milestone counts it.</summary>
    public bool shooed;

    /// <summary>One scare attempt of weight <paramref name="heaviness"/>; true when the creature is scared (also by an earlier attempt this tick).</summary>
    public bool AttemptScare(float heaviness)
    {
        float roll = Engine.Random.Range(0, 100);
        Log($"{roll}/{currentChance + heaviness}");
        if (roll < IncreaseChance(heaviness))
        {
            isScared = true;
            currentChance = minChance;
            return true;
        }

        return isScared;
    }

    /// <summary>Whether the scare just begun was a quack's (and so a milestone's); a shoo is used up by asking.</summary>
    public bool TakeHeardScare()
    {
        bool heard = !shooed;
        shooed = false;
        return heard;
    }

    protected override void Update()
    {
        // Per tick, not per second: a paused game drains too.
        if (currentChance > minChance)
        {
            currentChance -= chanceDropRate;
        }

        isScared = false;
    }

    private float IncreaseChance(float amount)
    {
        currentChance += amount;
        return currentChance;
    }
}
