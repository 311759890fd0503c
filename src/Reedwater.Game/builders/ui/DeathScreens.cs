using System.Globalization;
using System.Numerics;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>The two screens of a death, both hidden at first.</summary>
/// <param name="YouDied">the death screen, up for three real seconds</param>
/// <param name="RespawnToNest">shown instead when the nest is finished; it waits for the player</param>
/// <param name="RespawnButton">on that screen: brings the duck back</param>
public sealed record DeathScreenObjects(SceneObject YouDied, SceneObject RespawnToNest, Button RespawnButton);

/// <summary>
/// The death screen and the respawn-to-nest screen: full-window screens over everything else that keep the
/// pointer from the pond's controls while they are up.
/// </summary>
public static class DeathScreens
{
    public const string YouDiedName = "YouDied";
    public const string RespawnToNestName = "RespawnToNest";
    public const string RespawnButtonName = "RespawnButton";
    public const string TitleName = "Title";
    public const string MessageName = "Message";

    public const string RespawnMessage = "Your finished nest is safe: it keeps all its sticks and eggs.";
    /// <summary>Says where the duck goes: the same starting spot as after any death.</summary>
    public const string RespawnCaption = "Back to the start";

    /// <summary>Also brings the duck back from the respawn-to-nest screen, on release.</summary>
    public const Key RespawnKey = Key.Enter;

    public const int ScreenOrder = 100;

    private static readonly Color Ink = Color.FromBytes(255, 253, 244);
    private static readonly Color Shade = Color.FromBytes(10, 20, 30, 150);
    private static readonly Color DeathDim = Color.FromBytes(70, 14, 18, 170);
    private static readonly Color NestDim = Color.FromBytes(16, 46, 58, 170);
    private static readonly Color Card = Color.FromBytes(20, 30, 40, 200);
    private static readonly Color ButtonFace = Color.FromBytes(255, 214, 92);
    private static readonly Color ButtonInk = Color.FromBytes(70, 46, 20);

    /// <summary>The two screens, wired to <paramref name="death"/>'s way back.</summary>
    public static DeathScreenObjects AddToLevel(GameEngine engine, DeathBehaviour death)
    {
        SceneObject youDied = AddScreen(engine, YouDiedName, DeathDim);
        SceneObject card = AddCard(youDied);
        AddText(card, TitleName, DeathScreen.TitleFor(null), new Vector2(0f, 30f), 46f);
        AddText(card, MessageName, "", new Vector2(0f, 104f), 24f);
        DeathScreen screen = youDied.AddComponent<DeathScreen>();
        screen.death = death;
        screen.title = card.Transform.Find(TitleName)!.SceneObject.GetComponent<TextLabel>()!;
        screen.message = card.Transform.Find(MessageName)!.SceneObject.GetComponent<TextLabel>()!;

        SceneObject respawn = AddScreen(engine, RespawnToNestName, NestDim);
        SceneObject nestCard = AddCard(respawn);
        AddText(nestCard, TitleName, DeathScreen.TitleFor(null), new Vector2(0f, 26f), 40f);
        AddText(nestCard, MessageName, RespawnMessage, new Vector2(0f, 100f), 22f);
        SceneObject buttonObject = nestCard.AddChild(RespawnButtonName);
        Button button = buttonObject.AddComponent(new Button
        {
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            Offset = new Vector2(0f, -24f),
            Size = new Vector2(300f, 64f),
            CornerRadius = 18f,
            Color = ButtonFace,
            PressedColor = new Color(0.8f, 0.76f, 0.7f),
        });
        button.AddLabel(RespawnCaption + "  [" + InputLabels.Of(RespawnKey) + "]", 26f, ButtonInk);
        button.OnClick.AddListener(death.RespawnToNest);
        RespawnToNestScreen waiting = respawn.AddComponent<RespawnToNestScreen>();
        waiting.button = button;
        waiting.death = death;
        waiting.title = nestCard.Transform.Find(TitleName)!.SceneObject.GetComponent<TextLabel>()!;

        youDied.SetActive(false);
        respawn.SetActive(false);
        return new DeathScreenObjects(youDied, respawn, button);
    }

    private static SceneObject AddScreen(GameEngine engine, string name, Color dim)
    {
        var screen = new SceneObject(engine, name);
        screen.AddComponent(new Panel { FillParent = true, Color = dim, BlocksPointer = true, SortOrder = ScreenOrder });
        return screen;
    }

    private static SceneObject AddCard(SceneObject screen)
    {
        SceneObject card = screen.AddChild("Card");
        card.AddComponent(new Panel { Anchor = Anchors.Center, Pivot = Anchors.Center, Size = new Vector2(640f, 240f), CornerRadius = 26f, Color = Card });
        return card;
    }

    private static void AddText(SceneObject card, string name, string text, Vector2 offset, float size) =>
        card.AddChild(name).AddComponent(new TextLabel
        {
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            Offset = offset,
            Size = new Vector2(600f, size * 1.4f),
            FontSize = size,
            Color = Ink,
            ShadowColor = Shade,
            Align = TextAlign.Center,
            Text = text,
        });
}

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
        if (Input.GetKeyDown(DeathScreens.RespawnKey))
        {
            _pressedHere = true;
        }
        else if (Input.GetKeyUp(DeathScreens.RespawnKey) && _pressedHere && button.Interactable)
        {
            _pressedHere = false;
            button.OnClick.Invoke();
        }
    }
}
