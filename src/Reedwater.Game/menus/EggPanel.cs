using System.Globalization;
using System.Numerics;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Physics;
using Reedwater.Engine.UI;
using Reedwater.Game;
using Reedwater.Game.Content;

namespace UI;

/// <summary>The objects of the egg panel.</summary>
/// <param name="Root">holds the panel's behaviour; stays active</param>
/// <param name="Panel">the panel itself, shown while the duck is at a finished nest</param>
/// <param name="Buttons">the lay and hatch buttons' behaviour, on the panel</param>
/// <param name="Count">the "Eggs 2 / 3" line</param>
/// <param name="Show">chooses the nest and shows or hides the panel</param>
public sealed record EggPanelObjects(SceneObject Root, SceneObject Panel, EggButtons Buttons, TextLabel Count, EggPanelShow Show);

/// <summary>
/// A small panel in the top right corner with the lay and hatch buttons of the nest the duck is at; it
/// shows while the duck is inside a finished nest's reach and play is running.
/// </summary>
public static class EggPanel
{
    public const string RootName = "EggMenu";
    public const string PanelName = "EggPanel";
    public const string LayButtonName = "LayButton";
    public const string HatchButtonName = "HatchButton";
    public const string CountName = "EggCount";

    public const Key LayKey = Key.L;
    public const Key HatchKey = Key.H;

    private static readonly Color Fill = Color.FromBytes(20, 52, 66, 170);
    private static readonly Color Ink = Color.FromBytes(255, 253, 244);
    private static readonly Color Shade = Color.FromBytes(10, 30, 40, 120);
    private static readonly Color LayFace = Color.FromBytes(250, 236, 200);
    private static readonly Color HatchFace = Color.FromBytes(255, 214, 92);
    private static readonly Color ButtonInk = Color.FromBytes(70, 46, 20);

    public static EggPanelObjects AddToLevel(GameEngine engine, IReadOnlyList<LayAndHatchEgg> nests)
    {
        var root = new SceneObject(engine, RootName);
        SceneObject panel = root.AddChild(PanelName);
        panel.AddComponent(new Panel
        {
            Anchor = Anchors.TopRight,
            Pivot = Anchors.TopRight,
            Offset = new Vector2(-20f, 20f),
            Size = new Vector2(470f, 142f),
            CornerRadius = 20f,
            Color = Fill,
            BlocksPointer = true,
            SortOrder = 10,
        });

        // A little egg beside the count.
        panel.AddChild("EggIcon").AddComponent(new Panel { Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, Offset = new Vector2(22f, 12f), Size = new Vector2(20f, 26f), CornerRadius = 10f, Color = Palette.Egg });
        TextLabel count = panel.AddChild(CountName).AddComponent(new TextLabel
        {
            Anchor = Anchors.TopLeft,
            Pivot = Anchors.TopLeft,
            Offset = new Vector2(52f, 8f),
            Size = new Vector2(400f, 34f),
            FontSize = 24f,
            Color = Ink,
            ShadowColor = Shade,
            Text = "Eggs 0 / 0",
        });

        EggButtons buttons = panel.AddComponent<EggButtons>();
        buttons.layButton = AddButton(panel, LayButtonName, Anchors.BottomLeft, new Vector2(16f, -14f), LayFace, "Lay an egg");
        buttons.hatchButton = AddButton(panel, HatchButtonName, Anchors.BottomRight, new Vector2(-16f, -14f), HatchFace, "Hatch eggs");
        buttons.layButton.OnClick.AddListener(buttons.LayAnEgg);
        buttons.hatchButton.OnClick.AddListener(buttons.HatchAnEgg);

        EggPanelShow show = root.AddComponent<EggPanelShow>();
        show.panel = panel;
        show.buttons = buttons;
        show.count = count;
        show.nests = [.. nests];
        panel.SetActive(false);
        return new EggPanelObjects(root, panel, buttons, count, show);
    }

    private static Button AddButton(SceneObject panel, string name, Vector2 corner, Vector2 offset, Color face, string caption)
    {
        SceneObject obj = panel.AddChild(name);
        Button button = obj.AddComponent(new Button
        {
            Anchor = corner,
            Pivot = corner,
            Offset = offset,
            Size = new Vector2(212f, 74f),
            Shape = ImageShape.Rounded,
            CornerRadius = 16f,
            Color = face,
            PressedColor = new Color(0.8f, 0.76f, 0.7f),
            DisabledColor = new Color(0.62f, 0.64f, 0.66f, 0.55f),
            FadeDuration = 0.1f,
        });
        obj.AddChild("Caption").AddComponent(new TextLabel { Anchor = Anchors.Top, Pivot = Anchors.Top, Offset = new Vector2(0f, 8f), Size = new Vector2(200f, 32f), FontSize = 24f, Color = ButtonInk, Align = TextAlign.Center, Text = caption });
        obj.AddChild("Cost").AddComponent(new TextLabel { Anchor = Anchors.Bottom, Pivot = Anchors.Bottom, Offset = new Vector2(0f, -8f), Size = new Vector2(200f, 26f), FontSize = 17f, Color = ButtonInk.WithAlpha(0.8f), Align = TextAlign.Center });
        return button;
    }
}

/// <summary>
/// Shows the egg panel while the duck is within a finished nest's reach and the game runs, for the nearest
/// such nest, and keeps its count and costs up to date. The keys work like the buttons, on release.
/// </summary>
public sealed class EggPanelShow : Behaviour
{
    public SceneObject panel = null!;

    public EggButtons buttons = null!;

    public TextLabel count = null!;

    /// <summary>The egg stores of the level's nests.</summary>
    public List<LayAndHatchEgg> nests = [];

    /// <summary>How far beyond a nest's reach the duck still counts as there (its body's radius).</summary>
    public float duckReach = 0.4f;

    private Transform _duck = null!;

    /// <summary>The finished nest the duck is at, or null.</summary>
    public LayAndHatchEgg? NestAtDuck()
    {
        LayAndHatchEgg? best = null;
        float bestDistance = float.MaxValue;
        Vector3 at = _duck.Position;
        foreach (LayAndHatchEgg nest in nests)
        {
            if (nest.IsDestroyed || !nest.GetComponent<NestBuilding>()!.nestDataToSave.nestIsFinished)
            {
                continue;
            }

            Vector3 d = nest.Transform.Position - at;
            float distance = new Vector2(d.X, d.Z).Length();
            float reach = (nest.GetComponent<SphereCollider>()?.Radius ?? 1f) + duckReach;
            if (distance <= reach && distance < bestDistance)
            {
                best = nest;
                bestDistance = distance;
            }
        }

        return best;
    }

    protected override void Start() => _duck = Engine.FindWithTag(ObjectNames.PlayerTag)!.Transform;

    protected override void Update()
    {
        // Paused (a death, a menu): nothing to lay.
        LayAndHatchEgg? nest = Time.TimeScale > 0f ? NestAtDuck() : null;
        if (nest is null)
        {
            panel.SetActive(false);
            return;
        }

        buttons.nest = nest;
        panel.SetActive(true);
        count.Text = "Eggs " + nest._currentEggs.ToString(CultureInfo.InvariantCulture) + " / " + nest.maxEggsInNest.ToString(CultureInfo.InvariantCulture);
        SetCost(buttons.layButton, nest.neededEnergyForLayingEgg, EggPanel.LayKey);
        SetCost(buttons.hatchButton, nest.neededEnergyForHatchingEgg, EggPanel.HatchKey);

        PressOnRelease(buttons.layButton, EggPanel.LayKey);
        PressOnRelease(buttons.hatchButton, EggPanel.HatchKey);
    }

    private static void SetCost(Button button, float cost, Key key)
    {
        TextLabel label = button.Transform.Find("Cost")!.SceneObject.GetComponent<TextLabel>()!;
        string text = cost.ToString(CultureInfo.InvariantCulture) + " energy   [" + InputLabels.Of(key) + "]";
        if (label.Text != text)
        {
            label.Text = text;
        }
    }

    private void PressOnRelease(Button button, Key key)
    {
        if (!button.Interactable)
        {
            return;
        }

        if (Input.GetKeyDown(key))
        {
            button.Target.CrossFadeColor(button.PressedColor, button.FadeDuration);
        }
        else if (Input.GetKeyUp(key))
        {
            button.OnClick.Invoke();
            button.Target.CrossFadeColor(button.NormalColor, button.FadeDuration);
        }
    }
}
