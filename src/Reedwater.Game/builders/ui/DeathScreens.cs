using System.Globalization;
using System.Numerics;
using Controllers;
using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;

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
    public const Key RespawnKey = MenuNames.RespawnKey;

    public const int ScreenOrder = 100;

    private static readonly Color Ink = Color.FromBytes(255, 253, 244);
    private static readonly Color Shade = Color.FromBytes(10, 20, 30, 150);
    // Light enough that the duck and what caught it stay plain to see behind the card.
    private static readonly Color DeathDim = Color.FromBytes(70, 14, 18, 80);
    private static readonly Color NestDim = Color.FromBytes(16, 46, 58, 80);
    private static readonly Color Card = Color.FromBytes(20, 30, 40, 200);
    private static readonly Color ButtonFace = Color.FromBytes(255, 214, 92);
    private static readonly Color ButtonInk = Color.FromBytes(70, 46, 20);

    /// <summary>The two screens, wired to <paramref name="death"/>'s way back; the respawn screen hides <paramref name="hiddenBehind"/> while it is up.</summary>
    public static DeathScreenObjects AddToLevel(GameEngine engine, DeathBehaviour death, SceneObject? hiddenBehind = null)
    {
        SceneObject youDied = AddScreen(engine, YouDiedName, DeathDim);
        SceneObject card = AddCard(youDied, new Vector2(640f, 150f));
        AddText(card, TitleName, DeathScreen.TitleFor(null), new Vector2(0f, 18f), 40f);
        AddText(card, MessageName, "", new Vector2(0f, 88f), 22f);
        DeathScreen screen = youDied.AddComponent<DeathScreen>();
        screen.death = death;
        screen.title = card.Transform.Find(TitleName)!.SceneObject.GetComponent<TextLabel>()!;
        screen.message = card.Transform.Find(MessageName)!.SceneObject.GetComponent<TextLabel>()!;

        // Its countdown's longest line, "Your unfinished nest falls apart. Back to the start in 3...", has its room before play.
        screen.message.ReserveLetters(80);

        SceneObject respawn = AddScreen(engine, RespawnToNestName, NestDim);
        SceneObject nestCard = AddCard(respawn, new Vector2(640f, 210f));
        AddText(nestCard, TitleName, DeathScreen.TitleFor(null), new Vector2(0f, 14f), 36f);
        AddText(nestCard, MessageName, RespawnMessage, new Vector2(0f, 78f), 21f);
        SceneObject buttonObject = nestCard.AddChild(RespawnButtonName);
        Button button = buttonObject.AddComponent(new Button
        {
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            Offset = new Vector2(0f, -18f),
            Size = new Vector2(300f, 60f),
            CornerRadius = 18f,
            Color = ButtonFace,
            PressedColor = new Color(0.8f, 0.76f, 0.7f),
        });
        button.AddLabel(RespawnCaption + "  [" + InputLabels.Of(RespawnKey) + "]", 26f, ButtonInk);
        button.OnClick.AddListener(death.RespawnToNest);
        RespawnToNestScreen waiting = respawn.AddComponent<RespawnToNestScreen>();
        waiting.button = button;
        waiting.death = death;
        waiting.hiddenBehind = hiddenBehind;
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

    // Low in the window, under the duck: the camera stays where the duck was caught, so the catch shows above it.
    private static SceneObject AddCard(SceneObject screen, Vector2 size)
    {
        SceneObject card = screen.AddChild("Card");
        card.AddComponent(new Panel { Anchor = Anchors.Bottom, Pivot = Anchors.Bottom, Offset = new Vector2(0f, -CardLift), Size = size, CornerRadius = 26f, Color = Card, Room = new Vector2(size.X + 40f, 0f) });
        return card;
    }

    /// <summary>How far above the window's bottom edge the death cards stand.</summary>
    public const float CardLift = 24f;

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
