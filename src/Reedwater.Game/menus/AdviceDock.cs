using System.Numerics;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Content;
using Reedwater.Game.Scenes;

namespace UI;

/// <summary>
/// Keeps an advice bubble where it hides the least: below the counters during play, over the pause card's
/// title while the pause menu is up (so it covers neither the tabs nor the task list), and out of sight
/// while another screen has stopped the game (the nest menu, a death), whose buttons it would cover. Its
/// time runs on meanwhile.
/// </summary>
public sealed class AdviceDock : Behaviour
{
    public static readonly Vector2 BelowCounters = new(0f, 166f);
    public static readonly Vector2 OverPauseTitle = new(0f, 26f);
    public static readonly Vector2 OutOfSight = new(0f, -2000f);

    private Panel _bubble = null!;
    private SceneObject? _pauseMenu;

    protected override void Awake() => _bubble = SceneObject.GetComponent<Panel>()!;

    protected override void Update()
    {
        _pauseMenu ??= Engine.Find(MainMenu.PauseMenuName);
        _bubble.Offset = _pauseMenu is { ActiveInHierarchy: true } ? OverPauseTitle
            : Time.TimeScale == 0f ? OutOfSight
            : BelowCounters;
    }
}
