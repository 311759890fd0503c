using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// The cloud over one level of the pond map: its clip drifts the puffs apart and fades them, and at its
/// end the map checks its levels again. A cloud that has cleared stays cleared for the rest of the run,
/// so the map does not play it again each time the start menu comes back.
/// </summary>
public sealed class CloudAnimationEvent : Behaviour
{
    public const string ClipName = "CloudClear";
    public const float ClipSeconds = 1.6f;

    public MenuHandler menuHandler = null!;

    public ClipPlayer _animation = null!;

    /// <summary>Build index of the level under the cloud.</summary>
    public int level;

    /// <summary>The cloud has cleared in this run.</summary>
    public bool Revealed => ClearedClouds.Of(Engine).Has(level);

    public bool IsClearing => _animation.IsPlaying;

    /// <summary>The clip every cloud plays: each puff drifts away along its own way and fades.</summary>
    public static AnimationClip MakeClip()
    {
        var clip = new AnimationClip(ClipName, ClipSeconds, Pose);
        clip.Events.Add(ClipSeconds, nameof(IsFullyRevealed));
        return clip;
    }

    /// <summary>The words on the cloud, gone as soon as it starts to clear.</summary>
    public SceneObject? caption;

    public void InvokeAnimation()
    {
        caption?.SetActive(false);
        _animation.Play();
    }

    public void IsFullyRevealed()
    {
        Log("IsFullyRevealed");
        ClearedClouds.Of(Engine).Add(level);
        menuHandler.CheckLevels();
    }

    /// <summary>The level is locked again: the cloud gathers and will clear again when it opens.</summary>
    public void Cover()
    {
        ClearedClouds.Of(Engine).Remove(level);
        _animation.Stop();
        caption?.SetActive(true);
        Pose(Transform, 0f);
    }

    private static void Pose(Transform cloud, float time)
    {
        float t = MathX.Clamp01(time / ClipSeconds);
        float eased = t * t * (3f - 2f * t);
        for (int i = 0; i < cloud.ChildCount; i++)
        {
            SceneObject puff = cloud.GetChild(i).SceneObject;
            if (puff.GetComponent<CloudPuff>() is not { } home || puff.GetComponent<Panel>() is not { } panel)
            {
                continue;
            }

            panel.Offset = home.Home + home.Drift * eased;
            panel.Color = home.Shade.WithAlpha(home.Shade.A * (1f - eased));
        }
    }
}

/// <summary>Where a puff of a cloud sits while the cloud covers its level, and which way it drifts off.</summary>
public sealed class CloudPuff : Component
{
    public Vector2 Home;
    public Vector2 Drift;
    public Color Shade;
}

/// <summary>
/// The clouds cleared, by level: those that cleared in this run, and those over levels that were already open
/// when the run began (the save says so), which cleared in an earlier run and are not played again.
/// </summary>
public sealed class ClearedClouds
{
    private readonly SortedSet<int> _levels = new();
    private bool _tookSave;

    public static ClearedClouds Of(GameEngine engine) => engine.Service<ClearedClouds>();

    public bool Has(int level) => _levels.Contains(level);

    /// <summary>
    /// Once a run, from the save as the run began: every level up to the one after the highest completed was open,
    /// its cloud long gone. Levels opened later in the run clear their cloud as they open.
    /// </summary>
    public void TakeSave(int highestCompleted, int levelCount)
    {
        if (_tookSave)
        {
            return;
        }

        _tookSave = true;
        int open = Math.Min(Math.Max(highestCompleted, 0) + 1, levelCount);
        for (int level = 2; level <= open; level++)
        {
            _levels.Add(level);
        }
    }

    public void Add(int level) => _levels.Add(level);

    /// <summary>Progress started over: every later pond is under its cloud again.</summary>
    public void Clear() => _levels.Clear();

    public void Remove(int level) => _levels.Remove(level);
}
