using System.Numerics;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// Keeps an advice bubble where it hides the least. In play it sits at the bottom of the window between the
/// joystick and the dash button, behind the duck: the pond ahead, where the arrow points, stays clear. While
/// the pause menu is up it sits in the empty foot of the task list, clear of the pond's name, the tabs and the
/// rows; on the other tabs, on the complete panel and behind any other screen that stops the game (the nest
/// menu, a death) it is out of sight, its time running on meanwhile.
/// </summary>
public sealed class AdviceDock : Behaviour
{
    /// <summary>In play: the bubble's foot above the window's bottom edge, its height, its widest.</summary>
    public const float PlayLift = 10f;
    public const float PlayHeight = 92f;
    public const float PlayWidest = 780f;

    /// <summary>Narrower than this between the corner controls, the bubble goes above them instead.</summary>
    public const float PlayNarrowest = 640f;

    /// <summary>Above the corner controls in a short window: the bubble's height (and its letters) shrink down to this share, no further.</summary>
    public const float ShortestShare = 0.7f;

    // Clear space kept between the bubble over the controls and the counters or the joystick's ring.
    private const float OverGap = 8f;

    /// <summary>In the pause menu: the bubble's centre below the window's centre, and its size, inside the task page's foot.</summary>
    public static readonly Vector2 InTaskList = new(0f, 164f);
    public static readonly Vector2 TaskListSize = new(720f, 84f);
    private SceneObject _face = null!;
    private Panel _bubble = null!;
    private TextLabel? _text;
    private SceneObject? _pauseMenu;
    private PauseMenuHandler? _tabs;

    /// <summary>The bubble's panel, as it is laid out.</summary>
    public Panel Bubble => _bubble;

    /// <summary>Where the bubble is now.</summary>
    public AdvicePlace Place { get; private set; }

    protected override void Awake()
    {
        _face = SceneObject.Transform.Find(TutorialSetup.BubbleName)!.SceneObject;
        _bubble = _face.GetComponent<Panel>()!;
        _text = _face.Transform.Find(TutorialSetup.AdviceTextName)?.SceneObject.GetComponent<TextLabel>();
    }

    protected override void Update()
    {
        _pauseMenu ??= Engine.Find(MainMenu.PauseMenuName);
        _tabs ??= _pauseMenu?.GetComponent<PauseMenuHandler>();
        // Between the corner controls when the window is wide enough; in a narrow or portrait window, above them.
        float referenceWidth = Engine.Gui.ScreenSize.X / MathF.Max(Engine.UI.Scale, 1e-3f);
        float room = referenceWidth - 2f * (ControlsPanel.CornerReach + 4f);
        Place = _pauseMenu is { ActiveInHierarchy: true } ? (TaskListShown() ? AdvicePlace.TaskList : AdvicePlace.Away)
            : Time.TimeScale == 0f ? AdvicePlace.Away
            : room >= PlayNarrowest ? AdvicePlace.Play
            : AdvicePlace.PlayOverControls;

        switch (Place)
        {
            case AdvicePlace.Play:
                _bubble.Room = Vector2.Zero;
                Dock(Anchors.Bottom, new Vector2(0f, -PlayLift), new Vector2(MathF.Min(PlayWidest, room), PlayHeight));
                break;
            case AdvicePlace.PlayOverControls:
                _bubble.Room = Vector2.Zero;
                float referenceHeight = Engine.Gui.ScreenSize.Y / MathF.Max(Engine.UI.Scale, 1e-3f);
                (float lift, float height) = OverControls(referenceHeight);
                Dock(Anchors.Bottom, new Vector2(0f, -lift), new Vector2(MathF.Min(PlayWidest, referenceWidth - 40f), height), height / PlayHeight);
                break;
            case AdvicePlace.TaskList:
                // Drawn at the card's own size, where a large interface makes the card smaller to fit the window.
                _bubble.Room = PauseMenuUi.CardRoom;
                Dock(Anchors.Center, InTaskList, TaskListSize);
                break;
        }

        _face.SetActive(Place != AdvicePlace.Away);
    }

    /// <summary>
    /// Above the corner controls: its foot just over the joystick's ring, and its full height where the window
    /// holds it under the counters. In a window too short for that (a large interface), it fills the band
    /// between the counters and the ring, its letters smaller down to <see cref="ShortestShare"/>; shorter
    /// still, it keeps off the counters and lets the top of the ring show under it, never the quack button.
    /// </summary>
    public static (float Lift, float Height) OverControls(float referenceHeight)
    {
        float top = Hud.TopReach + OverGap;
        float ring = referenceHeight - ControlsPanel.CornerReach - OverGap;
        if (ring - top >= PlayHeight)
        {
            return (MathF.Max(PlayLift, MathF.Min(ControlsPanel.CornerReach + 12f, referenceHeight - top - PlayHeight)), PlayHeight);
        }

        float height = MathF.Max(PlayHeight * ShortestShare, ring - top);
        float quack = referenceHeight - ControlsPanel.QuackTop - OverGap;
        float foot = MathF.Min(top + height, quack);
        return (MathF.Max(PlayLift, referenceHeight - foot), MathF.Max(foot - top, 1f));
    }

    // Not while the page scrolls (a short window at a large size): the foot it sits in is out of sight then.
    private bool TaskListShown() =>
        _tabs is { tasks.ActiveSelf: true }
        && _tabs.tasks.Transform.Find(PauseMenuUi.TasksMenuBackgroundName) is { SceneObject.ActiveSelf: true }
        && _tabs.tasks.GetComponent<Panel>() is not { ScrollRange: > 0f };

    private void Dock(Vector2 anchor, Vector2 offset, Vector2 size, float letters = 1f)
    {
        _bubble.Anchor = anchor;
        _bubble.Pivot = anchor;
        _bubble.Offset = offset;
        _bubble.Size = size;
        if (_text is not null)
        {
            // The words were written for the widest bubble; a narrower or shorter one gets smaller letters, not cut lines.
            _text.Size = new Vector2(size.X - 110f, size.Y - 12f);
            _text.FontSize = TutorialSetup.AdviceFontSize * MathF.Min(MathF.Min(1f, (size.X - 110f) / (PlayWidest - 110f)), letters);
        }
    }
}

/// <summary>Where an advice bubble sits: at the play's bottom edge (or above the corner controls in a narrow window), in the task list's foot, or out of sight.</summary>
public enum AdvicePlace
{
    Play,
    PlayOverControls,
    TaskList,
    Away,
}
