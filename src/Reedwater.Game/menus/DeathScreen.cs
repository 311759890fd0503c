using System.Globalization;
using System.Numerics;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game;

namespace UI;

/// <summary>The death screen's words: who did it, and the real seconds left until the duck is back.</summary>
public sealed class DeathScreen : Behaviour
{
    public DeathBehaviour death = null!;

    public TextLabel title = null!;

    public TextLabel message = null!;

    private double _shownAt;

    private int _shownLeft = -1;

    private bool _shownUnfinished;

    private string? _shownText;

    // The words for each second left, built once: the screen comes up at every death.
    private static readonly string[] BackIn = Words(unfinished: false);
    private static readonly string[] BackInUnfinished = Words(unfinished: true);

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
        if (active)
        {
            _shownAt = Time.UnscaledTime;
        }
    }

    // Frame ticks go on while the game is paused; the count is in real time as the wait is.
    protected override void Update()
    {
        string heading = TitleFor(death.Enemy?.SceneObject.Tag);
        if (title.Text != heading)
        {
            title.Text = heading;
        }

        // The words change once a second at most: built only then, not every frame.
        int left = Math.Max(1, (int)Math.Ceiling(DeathBehaviour.DeathScreenSeconds - (Time.UnscaledTime - _shownAt) - 1e-4));
        bool unfinished = death.Nest.GETNumberOfSticks() > 0;
        if (left == _shownLeft && unfinished == _shownUnfinished && message.Text == _shownText)
        {
            return;
        }

        string[] words = unfinished ? BackInUnfinished : BackIn;
        _shownText = left < words.Length ? words[left] : Countdown(left, unfinished);
        _shownLeft = left;
        _shownUnfinished = unfinished;
        message.Text = _shownText;
    }

    private static string[] Words(bool unfinished)
    {
        var words = new string[(int)Math.Ceiling(DeathBehaviour.DeathScreenSeconds) + 1];
        for (int left = 1; left < words.Length; left++)
        {
            words[left] = Countdown(left, unfinished);
        }

        return words;
    }

    private static string Countdown(int left, bool unfinished)
    {
        string back = "Back to the start in " + left.ToString(CultureInfo.InvariantCulture) + "...";
        return unfinished ? "Your unfinished nest falls apart. " + back : back;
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
