using AI;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;

namespace Controllers;

/// <summary>
/// On the duck's quack cone: the first creature the switched-on cone meets gets one scare attempt, as loud
/// as <see cref="volume"/>, and a scared creature flees from the duck. The cone goes off after that attempt,
/// scared or not; what is not a creature (no "AI" beside it) leaves it on.
/// </summary>
/// <remarks>
/// A creature is found through the tagged collider that sits directly under its root, beside "AI". Its
/// other volumes sit a level deeper, so that they do not use up the quack.
/// </remarks>
public class QuackingArea : Behaviour
{
    private readonly float _baseVolume = 10f;
    private float _volumeMultiplier;

    /// <summary>The loudness handed to the scare test.</summary>
    public float volume;

    private Collider _quackArea = null!;

    /// <summary>The multiplier the scare upgrade set last.</summary>
    public float VolumeMultiplier => _volumeMultiplier;

    /// <summary>Volume becomes the base volume times <paramref name="multiplier"/>, whatever it was.</summary>
    public void SetVolumeMultiplier(float multiplier)
    {
        _volumeMultiplier = multiplier;
        volume = _baseVolume * multiplier;
    }

    protected override void Start() => _quackArea = GetComponent<Collider>()!;

    // The duck itself: the cone's middle lies ahead of it, and a creature between the two fleeing from the
    // middle would run back through the duck.
    private Transform Scarer => Transform.Parent ?? Transform;

    // Every physics step for every collider in the cone while it is on; stays come every step, the first included.
    protected override void OnTriggerStay(Collider other) => QuackToAnimal(other.SceneObject);

    private void QuackToAnimal(SceneObject animal)
    {
        if (animal.Transform.Parent?.Find(CreatureNames.AI) is not { } ai)
        {
            return;
        }

        ScaredAway scaredAway = ai.Find(CreatureNames.Scare)!.SceneObject.GetComponent<ScaredAway>()!;
        if (scaredAway.AttemptScare(volume))
        {
            switch (animal.Tag)
            {
                case CreatureNames.BeaverTag:
                    ScareBeaver(ai, scaredAway);
                    break;
                case CreatureNames.FrogTag:
                    ScareFrog(ai, scaredAway);
                    break;
                case CreatureNames.AlligatorTag:
                    ScareAlligator(ai, scaredAway);
                    break;
            }
        }

        _quackArea.Enabled = false;
    }

    private void ScareBeaver(Transform ai, ScaredAway scaredAway)
    {
        Log("Beaver is scared away");
        StateHandlerBeaver handler = ai.SceneObject.GetComponent<StateHandlerBeaver>()!;
        scaredAway.source = Scarer;
        handler.ChangeState(handler.scared);
    }

    private void ScareFrog(Transform ai, ScaredAway scaredAway)
    {
        Log("Frog is scared away");
        StateHandlerFrog handler = ai.SceneObject.GetComponent<StateHandlerFrog>()!;
        scaredAway.source = Scarer;
        handler.ChangeState(handler.scared);
    }

    private void ScareAlligator(Transform ai, ScaredAway scaredAway)
    {
        Log("Alligator is scared away");
        StateHandlerAlligator handler = ai.SceneObject.GetComponent<StateHandlerAlligator>()!;
        scaredAway.source = Scarer;
        handler.ChangeState(handler.scared);
    }
}
