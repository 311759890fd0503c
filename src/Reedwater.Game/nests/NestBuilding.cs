using System.Numerics;
using Analytics;
using Controllers;
using Inventory;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;
using Spawning;

namespace Nest;

/// <summary>
/// A nest on a rock. A carrier staying in its trigger volume hands over the sticks the nest still needs; the
/// nest's visible parts grow with the count, and the delivery that brings it to its need finishes it.
/// Its progress lives in <see cref="nestDataToSave"/>, which is also the level's saved entry for it.
/// </summary>
public sealed class NestBuilding : Behaviour
{
    public const string FinishedLine = "nest is finished!";

    /// <summary>Sticks the nest takes to be finished; at least 1.</summary>
    public int neededSticks = 1;

    /// <summary>True: one pile rises with the count; false: three parts appear at thresholds.</summary>
    public bool enableDynamicBuilding;

    /// <summary>Pile mode: the pile's local height when the nest is full.</summary>
    public float heightForDynBuilding;

    private Transform _nbContainer = null!;
    private NestEffectTrigger _effectTrigger = null!;
    private TutorialAnalytics _analytics = null!;

    public NestData nestDataToSave = new();

    private AudioSource _audio = null!;

    /// <summary>The container of the visible parts, where delivered sticks glide to.</summary>
    public Transform Container => _nbContainer;

    public int GETNumberOfSticks() => nestDataToSave.numberOfSticks;

    public bool GETNestFinished() => nestDataToSave.nestIsFinished;

    /// <summary>Takes sticks out of the nest (a death empties an unfinished nest); the nest shows what is left, in its own mode.</summary>
    public void RemoveSticks(int numberOfSticksLostInNest)
    {
        nestDataToSave.numberOfSticks = Math.Max(0, nestDataToSave.numberOfSticks - numberOfSticksLostInNest);
        if (nestDataToSave.numberOfSticks < neededSticks)
        {
            nestDataToSave.nestIsFinished = false;
        }

        BuildNest();
    }

    /// <summary>Puts as many new sticks into the pond as were just built in, unless the spawner refills it by itself.</summary>
    public static void RespawnSticksInWorld(GameEngine engine, int numberOfTransferedSticks)
    {
        if (engine.Find(ObjectNames.SpawningBehaviour) is not { } spawning)
        {
            return;
        }

        spawning.GetComponent<StickSpawner>()!.RespawnAtOnce(numberOfTransferedSticks);
    }

    protected override void Start()
    {
        _nbContainer = Transform.Find(ObjectNames.NestBuildingContainer)!;
        _effectTrigger = GetComponent<NestEffectTrigger>()!;
        _analytics = Engine.Find(ObjectNames.Analytics)!.GetComponent<TutorialAnalytics>()!;
        _audio = GetComponent<AudioSource>()!;
        MendRecord();

        // Re-entered with this nest finished before: the level's statistics see it from the start.
        if (nestDataToSave.nestIsFinished)
        {
            _analytics.NestStandsFinished();
        }

        BuildNest();
    }

    // What the save says must be a nest this level can have: no more sticks than it takes, and finished only when full.
    private void MendRecord()
    {
        NestData record = nestDataToSave;
        int sticks = Math.Clamp(record.numberOfSticks, 0, neededSticks);
        bool finished = record.nestIsFinished && sticks >= neededSticks;
        if (sticks != record.numberOfSticks || finished != record.nestIsFinished)
        {
            Reedwater.Game.Save.SaveFile.Of(Engine).Mended($"{SceneObject.Name} held {record.numberOfSticks} of {neededSticks} sticks{(record.nestIsFinished ? ", finished" : "")}; it now holds {sticks}{(finished ? ", finished" : "")}");
            record.numberOfSticks = sticks;
            record.nestIsFinished = finished;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GetComponent<StickInventory>() is not { } inventory || inventory.numberOfSticks < 1)
        {
            return;
        }

        int missing = neededSticks - nestDataToSave.numberOfSticks;
        int carried = inventory.numberOfSticks;
        int n;
        if (carried <= missing)
        {
            nestDataToSave.numberOfSticks += carried;
            n = carried;
        }
        else
        {
            nestDataToSave.numberOfSticks = neededSticks;
            n = missing;
        }

        inventory.MoveSticksToNest(n, _nbContainer);
        RespawnSticksInWorld(Engine, n);

        // Only the delivery that fills the nest finishes it: a carrier waiting in a full nest changes nothing.
        bool full = nestDataToSave.numberOfSticks >= neededSticks;
        if (full && (n > 0 || !nestDataToSave.nestIsFinished))
        {
            Finish();
        }

        BuildNest();
    }

    private void Finish()
    {
        _analytics.SetLevelPlayState(TutorialAnalytics.LevelPlayState.NestCompleted);
        if (!nestDataToSave.nestIsFinished)
        {
            Log(FinishedLine);
            _effectTrigger.NestFinishedEffect();
        }

        nestDataToSave.nestIsFinished = true;
        GlobalControl.Instance.savedGame.savedMillstonesData.nestBuild++;
        _audio.Play();
    }

    // 0 when empty, 1 when full, in single precision as the parts' thresholds expect.
    private float BuildFraction()
    {
        float missing = neededSticks - nestDataToSave.numberOfSticks;
        return 1f - missing / neededSticks;
    }

    private void BuildNest()
    {
        if (enableDynamicBuilding)
        {
            BuildNestDynamically();
        }
        else
        {
            BuildNestOfComponents();
        }
    }

    private void BuildNestDynamically()
    {
        Transform pile = _nbContainer.GetChild(0);
        pile.SceneObject.SetActive(true);
        pile.LocalPosition = new Vector3(0f, BuildFraction() * heightForDynBuilding, 0f);
    }

    // Each part shows exactly when the count has reached it, however the count was reached.
    private void BuildNestOfComponents()
    {
        float f = BuildFraction();
        _nbContainer.GetChild(0).SceneObject.SetActive(f > 0f);
        _nbContainer.GetChild(1).SceneObject.SetActive((double)f > 0.6);
        _nbContainer.GetChild(2).SceneObject.SetActive(f >= 1f);
    }
}
