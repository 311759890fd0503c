using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Procedural;

namespace UI;

/// <summary>The objects of the in-game counters that the labels' behaviours attach to.</summary>
/// <param name="Canvas">the whole overlay</param>
/// <param name="Statistics">the panel with the energy and ducklings counters</param>
/// <param name="EnergyLabel">the energy number</param>
/// <param name="DucklingsLabel">the ducklings number</param>
/// <param name="NestProgress">holds the stick progress panel and the nest button; stays active</param>
/// <param name="StickStatistic">the panel with the nest's stick progress</param>
/// <param name="StickText">the "3 / 10" text of that panel</param>
/// <param name="NestButton">shown in place of the progress once the nest is finished, a button that opens the nest menu; hidden at first</param>
public sealed record HudObjects(
    SceneObject Canvas,
    SceneObject Statistics,
    TextLabel EnergyLabel,
    TextLabel DucklingsLabel,
    SceneObject NestProgress,
    SceneObject StickStatistic,
    TextLabel StickText,
    SceneObject NestButton);

/// <summary>
/// Builds the in-game counters in the top left corner: energy and ducklings on one soft panel, the nest's
/// stick progress below it, and the nest button that takes its place once the nest is finished.
/// </summary>
public static class Hud
{
    public const string CanvasName = "HUD";
    public const string StatisticsName = "Statistics";
    public const string EnergyLabelName = "EnergyLabel";
    public const string DucklingsLabelName = "DucklingsLabel";
    public const string NestProgressName = "NestProgress";
    public const string StickStatisticName = "StickStatistic";
    public const string StickTextName = "StickText";
    public const string NestButtonName = "NestButton";

    public const string EnergyCaption = "Energy";
    public const string DucklingsCaption = "Ducklings";
    public const string NestCaption = "Nest";
    public const string NestReadyCaption = "Open nest";
    public static readonly string NestKeyCaption = "[" + InputLabels.Of(Nest.NestButton.OpenKey) + "]";

    // Reference pixels of a 720-line window.
    private const float Margin = 20f;
    private const float Gap = 12f;
    private const float PanelHeight = 64f;
    private const float Radius = 18f;
    private const float Icon = 30f;
    private const float NumberSize = 28f;
    private const float CaptionSize = 15f;
    private const float NestHeight = 54f;

    /// <summary>How far down from the window's top the counters in its top left corner reach, in reference pixels.</summary>
    public const float TopReach = Margin + PanelHeight + Gap + NestHeight;

    private static readonly Color PanelFill = Color.FromBytes(20, 52, 66, 150);
    private static readonly Color Ink = Color.FromBytes(255, 253, 244);
    private static readonly Color CaptionInk = Color.FromBytes(214, 236, 232);
    private static readonly Color Shade = Color.FromBytes(10, 30, 40, 120);
    private static readonly Color ButtonFill = Color.FromBytes(250, 196, 84, 235);
    private static readonly Color ButtonInk = Color.FromBytes(70, 46, 20);

    public static HudObjects AddToLevel(GameEngine engine)
    {
        var canvas = new SceneObject(engine, CanvasName);
        canvas.AddComponent(new Panel { FillParent = true, Color = Color.Clear });

        // Energy and ducklings, side by side.
        SceneObject statistics = AddPanel(canvas, StatisticsName, new Vector2(Margin, Margin), new Vector2(312f, PanelHeight), PanelFill);
        AddShine(AddDisc(statistics, "PeaIcon", 16f, Icon, Palette.Pea));
        TextLabel energy = AddCounter(statistics, EnergyLabelName, EnergyCaption, 16f + Icon + 10f, 86f);

        float ducklingsAt = 16f + Icon + 10f + 86f + 8f;
        SceneObject duckling = AddDisc(statistics, "DucklingIcon", ducklingsAt, Icon, Palette.DucklingYellow);
        SceneObject beak = duckling.AddChild("Beak");
        beak.AddComponent(new Panel { Anchor = Anchors.Right, Pivot = new Vector2(0.5f, 0.5f), Offset = new Vector2(-2f, 2f), Size = new Vector2(12f, 8f), CornerRadius = 4f, Color = Palette.Beak });
        TextLabel ducklings = AddCounter(statistics, DucklingsLabelName, DucklingsCaption, ducklingsAt + Icon + 10f, 110f);

        // The nest's progress and, in its place once the nest is finished, the nest button.
        var nestProgress = new SceneObject(engine, NestProgressName, canvas.Transform);
        var nestSpot = new Vector2(Margin, Margin + PanelHeight + Gap);
        var nestSize = new Vector2(250f, NestHeight);
        SceneObject stickStatistic = AddPanel(nestProgress, StickStatisticName, nestSpot, nestSize, PanelFill);
        AddSticksIcon(stickStatistic);
        AddText(stickStatistic, "NestCaption", NestCaption, new Vector2(58f, 0f), new Vector2(70f, 40f), 22f, CaptionInk, TextAlign.Left);
        TextLabel stickText = AddText(stickStatistic, StickTextName, "0 / 0", new Vector2(-16f, 0f), new Vector2(150f, 40f), NumberSize, Ink, TextAlign.Right, Anchors.Right);

        // A button: it opens the nest menu.
        var nestButton = new SceneObject(engine, NestButtonName, nestProgress.Transform);
        nestButton.AddComponent(new Button
        {
            Anchor = Anchors.TopLeft,
            Pivot = Anchors.TopLeft,
            Offset = nestSpot,
            Size = nestSize,
            CornerRadius = Radius,
            Color = ButtonFill,
            PressedColor = new Color(0.8f, 0.76f, 0.7f),
        });
        SceneObject egg = nestButton.AddChild("EggIcon");
        egg.AddComponent(new Panel { Anchor = Anchors.Left, Pivot = Anchors.Left, Offset = new Vector2(18f, 0f), Size = new Vector2(24f, 30f), CornerRadius = 12f, Color = Palette.Egg });
        AddText(nestButton, "NestReady", NestReadyCaption, new Vector2(54f, 0f), new Vector2(136f, 40f), 22f, ButtonInk, TextAlign.Left);
        TextLabel nestKey = AddText(nestButton, "NestKey", NestKeyCaption, new Vector2(-14f, 0f), new Vector2(42f, 40f), 17f, ButtonInk.WithAlpha(0.85f), TextAlign.Right, Anchors.Right);
        nestKey.SceneObject.AddComponent(new BindingCaption { binding = GameControls.For(engine)[GameControls.NestMenu], before = "[", after = "]" });
        nestButton.SetActive(false);

        return new HudObjects(canvas, statistics, energy, ducklings, nestProgress, stickStatistic, stickText, nestButton);
    }

    private static SceneObject AddPanel(SceneObject parent, string name, Vector2 offset, Vector2 size, Color color)
    {
        var obj = new SceneObject(parent.Engine, name, parent.Transform);
        obj.AddComponent(new Panel { Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, Offset = offset, Size = size, CornerRadius = Radius, Color = color });
        return obj;
    }

    private static SceneObject AddDisc(SceneObject parent, string name, float left, float diameter, Color color)
    {
        SceneObject obj = parent.AddChild(name);
        obj.AddComponent(new Panel { Anchor = Anchors.Left, Pivot = Anchors.Left, Offset = new Vector2(left, 0f), Size = new Vector2(diameter), CornerRadius = diameter / 2f, Color = color });
        return obj;
    }

    // A small light spot up and to the left makes the disc read as a round pea.
    private static void AddShine(SceneObject disc) =>
        disc.AddChild("Shine").AddComponent(new Panel { Anchor = new Vector2(0.32f, 0.32f), Pivot = Anchors.Center, Size = new Vector2(9f), CornerRadius = 4.5f, Color = Color.FromBytes(210, 240, 170, 220) });

    // Two crossed-looking sticks: a long bar and a shorter one under it.
    private static void AddSticksIcon(SceneObject panel)
    {
        SceneObject icon = panel.AddChild("SticksIcon");
        icon.AddComponent(new Panel { Anchor = Anchors.Left, Pivot = Anchors.Left, Offset = new Vector2(14f, 0f), Size = new Vector2(34f, 26f), Color = Color.Clear });
        icon.AddChild("Stick1").AddComponent(new Panel { Anchor = Anchors.Top, Pivot = Anchors.Top, Offset = new Vector2(0f, 4f), Size = new Vector2(34f, 8f), CornerRadius = 4f, Color = Palette.Wood });
        icon.AddChild("Stick2").AddComponent(new Panel { Anchor = Anchors.Bottom, Pivot = Anchors.Bottom, Offset = new Vector2(3f, -4f), Size = new Vector2(26f, 8f), CornerRadius = 4f, Color = Palette.Bark });
    }

    // A number over its caption, left-aligned at the same edge.
    private static TextLabel AddCounter(SceneObject panel, string name, string caption, float left, float width)
    {
        TextLabel number = AddText(panel, name, "0", new Vector2(left, -7f), new Vector2(width, 34f), NumberSize, Ink, TextAlign.Left);
        AddText(panel, name + "Caption", caption, new Vector2(left, 17f), new Vector2(width, 18f), CaptionSize, CaptionInk, TextAlign.Left);
        return number;
    }

    /// <summary>A label anchored (by default) at the left of its parent, shadowed unless its ink is dark.</summary>
    internal static TextLabel AddText(SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color color, TextAlign align, Vector2? anchor = null)
    {
        Vector2 at = anchor ?? Anchors.Left;
        SceneObject obj = parent.AddChild(name);
        return obj.AddComponent(new TextLabel
        {
            Anchor = at,
            Pivot = at,
            Offset = offset,
            Size = size,
            Text = text,
            FontSize = fontSize,
            Color = color,
            Align = align,
            ShadowColor = IsDark(color) ? Color.Clear : Shade,
        });
    }

    /// <summary>Dark ink sits on a light face: a shadow under it would only blur it.</summary>
    internal static bool IsDark(Color color) => color.R * 0.3f + color.G * 0.59f + color.B * 0.11f < 0.5f;

}
