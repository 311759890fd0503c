using System.Numerics;
using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;

namespace UI;

/// <summary>The death screen's words: who did it, and the real seconds left until the duck is back.</summary>
public sealed class DeathScreen : Behaviour
{
    public DeathBehaviour death = null!;

    public TextLabel title = null!;

    public TextLabel message = null!;

    /// <summary>The counters' nest progress: it counts down as the nest falls apart, to the 0 the return leaves.</summary>
    public StickBar? stickBar;

    // The unfinished nest's sticks as the death began, and the count last written.
    private int _sticksAtDeath;
    private int _shownSticks = -1;

    private double _shownAt;

    private int _shownLeft = -1;

    private bool _shownUnfinished;

    // The message's letters as this screen last wrote them: written again if anyone else has since.
    [NotState]
    private int _shownVersion = -1;

    public static string TitleFor(string? killerTag) => killerTag switch
    {
        DeathBehaviour.KillerTagAlligator => "The alligator got you!",
        DeathBehaviour.KillerTagBeaver => "You bumped into a beaver!",
        _ => "Oh no, you were caught!",
    };

    protected override void Start() => _shownAt = Time.UnscaledTime;

    protected override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);
        PauseButtonOff.Set(Engine, active);
        if (active)
        {
            _shownAt = Time.UnscaledTime;
            _sticksAtDeath = death.Nest.GETNumberOfSticks();
            _shownSticks = -1;
        }
    }

    /// <summary>The sticks the counters show <paramref name="seconds"/> real seconds into the death screen: all of them at first, none by the last second.</summary>
    public static int FallingSticks(int sticks, double seconds)
    {
        double falling = Math.Max(DeathBehaviour.DeathScreenSeconds - 1.0, 0.1);
        double left = 1.0 - Math.Clamp(seconds / falling, 0.0, 1.0);
        return Math.Clamp((int)Math.Ceiling(sticks * left - 1e-9), 0, Math.Max(sticks, 0));
    }

    // Frame ticks go on while the game is paused; the count is in real time as the wait is.
    protected override void Update()
    {
        ShowNestFalling();
        string heading = TitleFor(death.Enemy?.SceneObject.Tag);
        if (title.Text != heading)
        {
            title.Text = heading;
        }

        // The words change once a second at most: built only then, not every frame.
        int left = Math.Max(1, (int)Math.Ceiling(DeathBehaviour.DeathScreenSeconds - (Time.UnscaledTime - _shownAt) - 1e-4));
        bool unfinished = death.Nest.GETNumberOfSticks() > 0;
        if (left == _shownLeft && unfinished == _shownUnfinished && message.TextVersion == _shownVersion)
        {
            return;
        }

        if (unfinished)
        {
            message.Format($"Your unfinished nest falls apart. Back to the start in {left}...");
        }
        else
        {
            message.Format($"Back to the start in {left}...");
        }

        _shownLeft = left;
        _shownUnfinished = unfinished;
        _shownVersion = message.TextVersion;
    }

    private void ShowNestFalling()
    {
        if (stickBar is null || _sticksAtDeath <= 0 || stickBar.nest != death.Nest)
        {
            return;
        }

        int shown = FallingSticks(_sticksAtDeath, Time.UnscaledTime - _shownAt);
        if (shown != _shownSticks)
        {
            _shownSticks = shown;
            stickBar.ShowHeld(shown);
        }
    }
}

/// <summary>
/// The respawn-to-nest screen: names the killer as the death screen does, hides the nest's part of the
/// counters (its button cannot be used from here), and on the release of its key clicks the way back.
/// </summary>
public sealed class RespawnToNestScreen : Behaviour
{
    public Button button = null!;

    public DeathBehaviour death = null!;

    public TextLabel title = null!;

    /// <summary>Hidden while the screen is up, shown again when it goes: the nest's progress and its button.</summary>
    public SceneObject? hiddenBehind;

    // Only a press made while the screen is up counts: an Enter still held from before does not.
    private bool _pressedHere;

    protected override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);
        _pressedHere = false;
        hiddenBehind?.SetActive(!active);
        PauseButtonOff.Set(Engine, active);
        if (active)
        {
            title.Text = DeathScreen.TitleFor(death.Enemy?.SceneObject.Tag);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(MenuNames.RespawnKey))
        {
            _pressedHere = true;
        }
        else if (Input.GetKeyUp(MenuNames.RespawnKey) && _pressedHere && button.Interactable)
        {
            _pressedHere = false;
            button.OnClick.Invoke();
        }
    }
}

/// <summary>The round pause button reads as off while a death screen is up, which keeps the pointer from it.</summary>
internal static class PauseButtonOff
{
    public static void Set(GameEngine engine, bool deathShown)
    {
        if (engine.Find(PauseMenuUi.PauseButtonName)?.GetComponent<Button>() is { } pause)
        {
            pause.Interactable = !deathShown;
        }
    }
}
