using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Builders.World;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Spawning;
using UI;

namespace Reedwater.Bench;

/// <summary>
/// A level crowded for measuring: loose sticks scattered over the open water, the pea spawner keeping a given
/// number of peas, extra beavers out of the lodges, and the duck swimming wide circles on the joystick.
/// </summary>
internal sealed class PondCrowd
{
    public const float FrameTime = 1f / 60f;

    private readonly BenchWorld _world;
    private int _frame;

    public PondCrowd(string name, int level)
    {
        Level = level;
        _world = new BenchWorld(name, FrameTime);
        _world.EnterLevel(level, Frame);
    }

    public int Level { get; }

    public GameEngine Engine => _world.Engine;

    public PondLayout Layout => LevelDefinition.Levels[Level - 1].Pond;

    public int LooseSticks => Engine.Find(ObjectNames.CollectableSticks)?.Transform.ChildCount ?? 0;

    public int Peas => PeaSpawner.targetParent.Transform.ChildCount;

    public int Beavers => Engine.Find(BeaverLodges.Beavers)?.Transform.ChildCount ?? 0;

    private PeaSpawner PeaSpawner => Engine.Find(ObjectNames.SpawningBehaviour)?.GetComponent<PeaSpawner>()
        ?? throw new InvalidOperationException("the level has no PeaSpawner");

    /// <summary>Uniformly over the open water of the pond's ellipse, away from the banks, in every look.</summary>
    public void ScatterSticks(int count, int seed = 99)
    {
        SceneObject container = Engine.Find(ObjectNames.CollectableSticks)
            ?? throw new InvalidOperationException("the level has no " + ObjectNames.CollectableSticks);
        var random = new RandomSource(seed);
        PondLayout layout = Layout;
        Engine.Batch(() =>
        {
            for (int i = 0; i < count; i++)
            {
                float angle = random.Range(0f, MathF.Tau);
                float r = MathF.Sqrt(random.Range(0f, 1f)) * 0.8f;
                var position = new Vector3(MathF.Cos(angle) * r * layout.RadiusX, 0f, MathF.Sin(angle) * r * layout.RadiusZ);
                Quaternion heading = MathX.Euler(0f, random.Range(0f, 360f), 0f);
                Engine.Instantiate(PropTemplates.Sticks[i % PropTemplates.StickLooks], position, heading, container.Transform);
            }
        });
    }

    /// <summary>The pea spawner tops the pond up to <paramref name="kept"/> peas, a few a second.</summary>
    public void KeepPeas(int kept, float delay = 0.25f)
    {
        PeaSpawner peas = PeaSpawner;
        peas.maxItemsInWorld = kept;
        peas.spawningDelay = delay;
        peas.updateSpawnsEnabled = true;
    }

    /// <summary>Brings the beavers of the pond up to <paramref name="count"/>, out of the lodges.</summary>
    public void AddBeavers(int count)
    {
        BeaverSpawner beavers = Engine.Find(ObjectNames.SpawningBehaviour)?.GetComponent<BeaverSpawner>()
            ?? throw new InvalidOperationException("the level has no BeaverSpawner");
        beavers.RespawnAtOnce(count - Beavers);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Game seconds played so far: the clock stands still while a death screen waits.</summary>
    public double GameTime => Engine.Time.GameTime;

    /// <summary>
    /// The alligator and the beavers switched off, so the duck is never caught: every frame timed after this is
    /// one of play, not of a death screen waiting for its button.
    /// </summary>
    public void KeepKillersOff()
    {
        var killers = new List<SceneObject>();
        Engine.FindAllWithTag(Controllers.DeathBehaviour.KillerTagAlligator, killers);
        Engine.FindAllWithTag(Controllers.DeathBehaviour.KillerTagBeaver, killers);
        foreach (SceneObject killer in killers)
        {
            killer.SetActive(false);
        }
    }

    public void Frame()
    {
        float t = _frame++ * FrameTime;
        Engine.Input.SetVirtualAxis(InputSystem.Horizontal, MathF.Sin(t * 0.5f));
        Engine.Input.SetVirtualAxis(InputSystem.Vertical, MathF.Cos(t * 0.5f));

        _world.Host.StepOne();
        if (Engine.Time.TimeScale == 0f)
        {
            Resume(Engine);
        }
    }

    /// <summary>
    /// A card that stops the clock is closed the way a player closes it: Resume on the pause card (the tasks
    /// done), "Back to the start" on the screen after a death at a finished nest. Other stops run out by themselves.
    /// </summary>
    public static void Resume(GameEngine engine)
    {
        foreach (Widget widget in engine.UI.Drawn)
        {
            if (widget is Button { Interactable: true } button && button.SceneObject.Name is ResumeButton or DeathScreens.RespawnButtonName && button.SceneObject.ActiveInHierarchy)
            {
                button.OnClick.Invoke();
                return;
            }
        }
    }

    private const string ResumeButton = "ResumeButton";

    public void Close() => _world.Close();
}
