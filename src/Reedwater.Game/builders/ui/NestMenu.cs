using System.Globalization;
using System.Numerics;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;
using Reedwater.Game.Procedural;

namespace UI;

/// <summary>The objects of the nest menu.</summary>
/// <param name="Root">stays active and holds the upgrade panel's behaviour, so the bought upgrades are replayed at level start</param>
/// <param name="Panel">the menu itself, hidden until the nest button opens it</param>
/// <param name="Buttons">the lay and hatch buttons' behaviour</param>
/// <param name="Info">the line about the eggs in the nest</param>
/// <param name="Upgrades">the upgrade panel</param>
/// <param name="Close">the menu's close button</param>
public sealed record NestMenuObjects(SceneObject Root, SceneObject Panel, EggButtons Buttons, NestInfoText Info, Upgrades Upgrades, Button Close);

/// <summary>
/// Builds the nest menu: a card over the dimmed pond with what the duck has, the eggs of the nest with the
/// lay and hatch buttons, and the five upgrade lines, each with its markers and its price in ducklings.
/// </summary>
public static class NestMenu
{
    public const string RootName = "NestMenu";
    public const string PanelName = "NestMenuPanel";
    public const string CloseButtonName = "NestMenuClose";
    public const string LayButtonName = "LayButton";
    public const string HatchButtonName = "HatchButton";
    public const string InfoName = "EggText";
    public const string EnergyName = "MenuEnergy";
    public const string DucklingsName = "MenuDucklings";

    public const string DashButtonName = "DashUpgrade";
    public const string BeakButtonName = "BeakUpgrade";
    public const string SpeedButtonName = "SpeedUpgrade";
    public const string ScareButtonName = "ScareUpgrade";
    public const string NestButtonName = "NestUpgrade";

    public const Key LayKey = MenuNames.LayKey;
    public const Key HatchKey = MenuNames.HatchKey;
    public const Key CloseKey = MenuNames.CloseKey;

    /// <summary>Over the pond's overlay and controls, under the death screens.</summary>
    public const int MenuOrder = 60;

    private const float CardWidth = 900f;
    private const float CardHeight = 640f;

    // In a window too short for the card at the player's size, the card gets shorter and scrolls.
    private const float ShortestCard = 400f;
    private const float Inner = 28f;
    private const float RowHeight = 56f;
    private const float RowGap = 6f;
    private const float FirstRow = 318f;

    private static readonly Color Dim = Color.FromBytes(12, 34, 44, 150);
    private static readonly Color CardFill = Color.FromBytes(20, 52, 66, 235);
    private static readonly Color RowFill = Color.FromBytes(255, 255, 255, 22);
    private static readonly Color Rule = Color.FromBytes(255, 255, 255, 40);
    private static readonly Color Ink = Color.FromBytes(255, 253, 244);
    private static readonly Color SoftInk = Color.FromBytes(200, 226, 224);
    private static readonly Color LayFace = Color.FromBytes(250, 236, 200);
    private static readonly Color HatchFace = Color.FromBytes(255, 214, 92);
    private static readonly Color BuyFace = Color.FromBytes(255, 214, 92);
    private static readonly Color NeedFace = Color.FromBytes(170, 190, 190);
    private static readonly Color CloseFace = Color.FromBytes(226, 236, 236);
    private static readonly Color ButtonInk = Color.FromBytes(70, 46, 20);
    private static readonly Color StepOff = Color.FromBytes(8, 26, 34, 190);
    private static readonly Color StepOn = Color.FromBytes(255, 214, 92);

    /// <summary>The five lines as the panel shows them: button name, title and what a purchase does.</summary>
    private static readonly (string Button, string Title, string Effect)[] Lines =
    [
        (DashButtonName, "Dash", "Shorter wait between dashes"),
        (BeakButtonName, "Beak", "Carry more sticks at once"),
        (SpeedButtonName, "Speed", "Swim faster"),
        (ScareButtonName, "Scare", "A louder quack scares more"),
        (NestButtonName, "Nest", "Room for one more egg in every nest"),
    ];

    /// <summary>The menu for a level whose nest button is <paramref name="nestButton"/>, first showing <paramref name="eggs"/>.</summary>
    public static NestMenuObjects AddToLevel(GameEngine engine, NestButton nestButton, LayAndHatchEgg eggs, Transform nestsParent)
    {
        var root = new SceneObject(engine, RootName);
        SceneObject panel = root.AddChild(PanelName);
        panel.AddComponent(new Panel { FillParent = true, Color = Dim, BlocksPointer = true, SortOrder = MenuOrder });
        panel.AddComponent<InspectableNest>();
        SceneObject card = panel.AddChild("Card");
        card.AddComponent(new Panel { Anchor = Anchors.Center, Pivot = Anchors.Center, Size = new Vector2(CardWidth, CardHeight), CornerRadius = 26f, Color = CardFill, Room = new Vector2(CardWidth + 40f, CardHeight + 40f), MinHeight = ShortestCard, Scrolls = true });

        AddText(card, "Title", "Your nest", new Vector2(Inner, 20f), new Vector2(400f, 44f), 34f, Ink, TextAlign.Left);
        Button close = AddButton(card, CloseButtonName, Anchors.TopRight, new Vector2(-20f, 20f), new Vector2(170f, 48f), CloseFace, "Close  [" + InputLabels.Of(CloseKey) + "]", 21f);
        close.OnClick.AddListener(nestButton.CloseNestMenu);
        nestButton.nestMenuUI = panel;

        AddWallet(card);

        // The eggs of the nest the menu refers to.
        TextLabel infoLabel = AddText(card, InfoName, "", new Vector2(0f, 124f), new Vector2(CardWidth - 2f * Inner, 34f), 23f, Ink, TextAlign.Center, Anchors.Top);
        NestInfoText info = infoLabel.SceneObject.AddComponent<NestInfoText>();
        info.nest = eggs;

        EggButtons buttons = card.AddComponent<EggButtons>();
        buttons.nest = eggs;
        buttons.layButton = AddEggButton(card, LayButtonName, new Vector2(-122f, 168f), LayFace, "Lay an egg", EggCost(eggs.neededEnergyForLayingEgg, LayKey));
        FollowBinding(buttons.layButton, eggs.neededEnergyForLayingEgg, GameControls.For(engine)[GameControls.Lay]);
        buttons.hatchButton = AddEggButton(card, HatchButtonName, new Vector2(122f, 168f), HatchFace, "Hatch eggs", EggCost(eggs.neededEnergyForHatchingEgg, HatchKey));
        FollowBinding(buttons.hatchButton, eggs.neededEnergyForHatchingEgg, GameControls.For(engine)[GameControls.Hatch]);
        buttons.layButton.OnClick.AddListener(buttons.LayAnEgg);
        buttons.hatchButton.OnClick.AddListener(buttons.HatchAnEgg);

        // The upgrade panel: a heading, then one row per line.
        card.AddChild("Rule").AddComponent(new Panel { Anchor = Anchors.Top, Pivot = Anchors.Top, Offset = new Vector2(0f, 264f), Size = new Vector2(CardWidth - 2f * Inner, 2f), Color = Rule });
        AddText(card, "UpgradesTitle", "Upgrades", new Vector2(Inner, 276f), new Vector2(300f, 36f), 28f, Ink, TextAlign.Left);
        AddText(card, "PriceCaption", "price in ducklings", new Vector2(-Inner - 34f, 278f), new Vector2(260f, 32f), 18f, SoftInk, TextAlign.Right, Anchors.TopRight);
        AddDuckling(card, "PriceIcon", Anchors.TopRight, new Vector2(-Inner, 283f), 24f);

        Upgrades upgrades = root.AddComponent<Upgrades>();
        upgrades.nestsParent = nestsParent;
        AddUpgradeLines(card, upgrades);
        upgrades.dashUpgrade.OnClick.AddListener(upgrades.UpgradeDashCooldown);
        upgrades.beakUpgrade.OnClick.AddListener(upgrades.UpgradeBeakCapacity);
        upgrades.speedUpgrade.OnClick.AddListener(upgrades.UpgradeDuckSpeed);
        upgrades.scareUpgrade.OnClick.AddListener(upgrades.UpgradeScareChance);
        upgrades.nestUpgrade.OnClick.AddListener(upgrades.UpgradeNestCapacity);

        NestMenuKeys keys = panel.AddComponent<NestMenuKeys>();
        keys.lay = buttons.layButton;
        keys.hatch = buttons.hatchButton;
        keys.close = close;

        panel.SetActive(false);
        return new NestMenuObjects(root, panel, buttons, info, upgrades, close);
    }

    /// <summary>The five upgrade rows on <paramref name="card"/>, their buttons handed to <paramref name="panel"/> (not yet bound to its operations).</summary>
    public static void AddUpgradeLines(SceneObject card, UpgradePanel panel)
    {
        panel.dashUpgrade = AddLine(card, 0);
        panel.beakUpgrade = AddLine(card, 1);
        panel.speedUpgrade = AddLine(card, 2);
        panel.scareUpgrade = AddLine(card, 3);
        panel.nestUpgrade = AddLine(card, 4);
    }

    private static string EggCost(float cost, Key key) => CostText(cost) + "[" + InputLabels.Of(key) + "]";

    private static string CostText(float cost) => cost.ToString(CultureInfo.InvariantCulture) + " energy   ";

    // The key in the cost line is the player's, as bound now.
    private static void FollowBinding(Button button, float cost, KeyBinding binding) =>
        button.SceneObject.Transform.Find("Cost")!.SceneObject.AddComponent(new BindingCaption { binding = binding, before = CostText(cost) + "[", after = "]" });

    // What the duck has to spend, since the counters are hidden while the menu is up.
    private static void AddWallet(SceneObject card)
    {
        var at = new Vector2(Inner, 72f);
        SceneObject pea = card.AddChild("PeaIcon");
        pea.AddComponent(new Panel { Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, Offset = at + new Vector2(0f, 6f), Size = new Vector2(26f), CornerRadius = 13f, Color = Palette.Pea });
        AddText(card, EnergyName, "0", at + new Vector2(36f, 0f), new Vector2(70f, 38f), 28f, Ink, TextAlign.Left).SceneObject.AddComponent<PeaBar>();
        AddText(card, "EnergyCaption", "energy", at + new Vector2(86f, 4f), new Vector2(90f, 34f), 19f, SoftInk, TextAlign.Left);

        AddDuckling(card, "DucklingIcon", Anchors.TopLeft, at + new Vector2(200f, 6f), 26f);
        AddText(card, DucklingsName, "0", at + new Vector2(236f, 0f), new Vector2(60f, 38f), 28f, Ink, TextAlign.Left).SceneObject.AddComponent<DucklingShow>();
        AddText(card, "DucklingsCaption", "ducklings", at + new Vector2(280f, 4f), new Vector2(120f, 34f), 19f, SoftInk, TextAlign.Left);
    }

    // One line: a row strip with the title and effect, the step markers ("Levels", beside the button) and the button with its price.
    private static Button AddLine(SceneObject card, int index)
    {
        (string name, string title, string effect) = Lines[index];
        SceneObject row = card.AddChild(title + "Row");
        row.AddComponent(new Panel
        {
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            Offset = new Vector2(0f, FirstRow + index * (RowHeight + RowGap)),
            Size = new Vector2(CardWidth - 2f * Inner, RowHeight),
            CornerRadius = 14f,
            Color = RowFill,
        });
        AddText(row, "Name", title, new Vector2(18f, 0f), new Vector2(110f, 40f), 25f, Ink, TextAlign.Left, Anchors.Left);
        AddText(row, "Effect", effect, new Vector2(130f, 0f), new Vector2(420f, 34f), 19f, SoftInk, TextAlign.Left, Anchors.Left);

        SceneObject levels = row.AddChild(UpgradePanel.LevelsName);
        levels.AddComponent(new Panel { Anchor = Anchors.Right, Pivot = Anchors.Right, Offset = new Vector2(-204f, 0f), Size = new Vector2(78f, 32f), Color = Color.Clear });
        UpgradeVisualToggle markers = levels.AddComponent<UpgradeVisualToggle>();
        for (int step = 0; step < 2; step++)
        {
            Toggle marker = levels.AddChild("Step" + (step + 1)).AddComponent(new Toggle
            {
                Anchor = Anchors.Left,
                Pivot = Anchors.Left,
                Offset = new Vector2(step * 44f, 0f),
                Size = new Vector2(32f, 32f),
                Look = ToggleLook.Box,
                CornerRadius = 9f,
                Color = StepOff,
                OnColor = StepOn,
                Interactable = false,
            });

            // Only purchases fill a marker.
            marker.SetIsOnWithoutNotify(false);
            markers.visualSteps.Add(marker);
        }

        // "Buy 2 (duckling)" while it can be bought, "need 3 (duckling)" while the ducklings are too few, "MAX" once full.
        Button button = AddButton(row, name, Anchors.Right, new Vector2(-12f, 0f), new Vector2(180f, 44f), BuyFace, null, 0f);
        TextLabel caption = AddText(button.SceneObject, BuyButtonFace.CaptionName, BuyButtonFace.Buy, new Vector2(14f, 0f), new Vector2(70f, 36f), 21f, ButtonInk, TextAlign.Left, Anchors.Left);
        TextLabel cost = AddText(button.SceneObject, UpgradePanel.CostTextName, "", new Vector2(-44f, 0f), new Vector2(70f, 40f), 25f, ButtonInk, TextAlign.Right, Anchors.Right);
        // The duckling sits on a dark disc so it shows on the yellow face.
        SceneObject icon = button.SceneObject.AddChild(BuyButtonFace.IconName);
        icon.AddComponent(new Panel { Anchor = Anchors.Right, Pivot = Anchors.Right, Offset = new Vector2(-9f, 0f), Size = new Vector2(30f), CornerRadius = 15f, Color = ButtonInk });
        AddDuckling(icon, "Duckling", Anchors.Center, Vector2.Zero, 22f);
        icon.Transform.Find("Duckling")!.SceneObject.GetComponent<Panel>()!.Pivot = Anchors.Center;
        // Off, the face turns a plain grey-green rather than a muddier yellow; the words say why.
        button.DisabledColor = Color.White;
        button.SceneObject.AddComponent(new BuyButtonFace { button = button, caption = caption, cost = cost, icon = icon, onFace = BuyFace, offFace = NeedFace });
        return button;
    }

    private static Button AddEggButton(SceneObject card, string name, Vector2 offset, Color face, string caption, string cost)
    {
        Button button = AddButton(card, name, Anchors.Top, offset, new Vector2(228f, 76f), face, null, 0f);
        SceneObject obj = button.SceneObject;
        AddText(obj, "Caption", caption, new Vector2(0f, 8f), new Vector2(216f, 32f), 25f, ButtonInk, TextAlign.Center, Anchors.Top);
        AddText(obj, "Cost", cost, new Vector2(0f, -8f), new Vector2(216f, 26f), 17f, ButtonInk.WithAlpha(0.8f), TextAlign.Center, Anchors.Bottom);
        return button;
    }

    private static Button AddButton(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color face, string? label, float labelSize)
    {
        Button button = parent.AddChild(name).AddComponent(new Button
        {
            Anchor = anchor,
            Pivot = anchor,
            Offset = offset,
            Size = size,
            Shape = ImageShape.Rounded,
            CornerRadius = 14f,
            Color = face,
            PressedColor = new Color(0.8f, 0.76f, 0.7f),
            DisabledColor = new Color(0.62f, 0.64f, 0.66f, 0.55f),
            FadeDuration = 0.1f,
        });
        if (label is not null)
        {
            button.AddLabel(label, labelSize, ButtonInk);
        }

        return button;
    }

    private static void AddDuckling(SceneObject parent, string name, Vector2 anchor, Vector2 offset, float size)
    {
        SceneObject disc = parent.AddChild(name);
        disc.AddComponent(new Panel { Anchor = anchor, Pivot = anchor, Offset = offset, Size = new Vector2(size), CornerRadius = size / 2f, Color = Palette.DucklingYellow });
        disc.AddChild("Beak").AddComponent(new Panel { Anchor = Anchors.Right, Pivot = new Vector2(0.5f, 0.5f), Offset = new Vector2(-2f, 2f), Size = new Vector2(size * 0.4f, size * 0.27f), CornerRadius = size * 0.13f, Color = Palette.Beak });
    }

    // The menu lays its labels out from the top left; the HUD's helper writes them the same way.
    private static TextLabel AddText(SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color color, TextAlign align, Vector2? anchor = null) =>
        Hud.AddText(parent, name, text, offset, size, fontSize, color, align, anchor ?? Anchors.TopLeft);
}
