/*
 * Builds the widgets of three milestone cards and hands each card to the panel component that
 * keeps it up to date. AddTo calls AddCard once per milestone with a row number, and AddCard lays
 * out the title, sentence, count, bar and stars through Label and StarLabel. It holds no state:
 * after the build, the panel's Start and Update write the texts, fill the bar and switch on the
 * stars. Call it once per tab, since each call adds another set of cards.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>The three milestone cards of the pause menu's milestones tab, stacked in the tab's area.</summary>
public static class MilestonesTab
{
    public const string BeaversName = "BeaversMilestone";
    public const string EggsName = "EggsMilestone";
    public const string FrogsName = "FrogsMilestone";
    public const string StarsName = "Stars";
    public const string Star = "\u2605";

    private const float CardHeight = 112f;
    private const float CardGap = 14f;

    private static readonly Color CardFill = Color.FromBytes(255, 250, 236, 235);
    private static readonly Color Ink = Color.FromBytes(48, 60, 66);
    private static readonly Color Caption = Color.FromBytes(90, 104, 108);
    private static readonly Color BarFill = Color.FromBytes(120, 196, 132);
    private static readonly Color BarBack = Color.FromBytes(40, 70, 80, 50);
    private static readonly Color StarGold = Color.FromBytes(250, 190, 60);
    private static readonly Color StarEmpty = Color.FromBytes(40, 70, 80, 60);

    /// <summary>Adds the cards under <paramref name="tab"/>, whose widget gives their area.</summary>
    public static (BeaverScared Beavers, EggsHatched Eggs, FrogsEaten Frogs) AddTo(SceneObject tab)
    {
        BeaverScared beavers = AddCard<BeaverScared>(tab, BeaversName, "Beavers scared away", 0);
        EggsHatched eggs = AddCard<EggsHatched>(tab, EggsName, "Eggs hatched", 1);
        FrogsEaten frogs = AddCard<FrogsEaten>(tab, FrogsName, "Frogs eaten", 2);
        return (beavers, eggs, frogs);
    }

    /// <summary>
    /// The row alone sets the card's height in the tab: each step is 112 + 14 = 126, so rows 0, 1
    /// and 2 start at 0, 126 and 252.
    /// </summary>
    private static T AddCard<T>(SceneObject tab, string name, string title, int row)
        where T : MilestonePanel, new()
    {
        SceneObject card = tab.AddChild(name);
        card.AddComponent(new Panel
        {
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            Offset = new Vector2(0f, row * (CardHeight + CardGap)),
            Size = new Vector2(620f, CardHeight),
            CornerRadius = 20f,
            Color = CardFill,
        });

        Label(card, "Title", title, new Vector2(24f, 14f), new Vector2(360f, 24f), 18f, Caption);
        TextLabel sentence = Label(card, "Explanation", "", new Vector2(24f, 44f), new Vector2(572f, 30f), 22f, Ink);
        // Sits level with the bar, both centred 23 above the card's bottom edge (11 + 24 / 2 and
        // 16 + 14 / 2). The bar ends at 24 + 470 = 494 and this label starts at 620 - 24 - 100 =
        // 496, so widening either makes them overlap.
        TextLabel count = Label(card, "Count", "0", new Vector2(-24f, -11f), new Vector2(100f, 24f), 20f, Ink, TextAlign.Right, Anchors.BottomRight);
        ProgressBar bar = card.AddChild("Progress").AddComponent(new ProgressBar
        {
            Anchor = Anchors.BottomLeft,
            Pivot = Anchors.BottomLeft,
            Offset = new Vector2(24f, -16f),
            Size = new Vector2(470f, 14f),
            CornerRadius = 8f,
            Color = BarFill,
            BackColor = BarBack,
        });

        // Child 0 is the row of empty stars; child k is the k-th star, lit once k goals are reached.
        SceneObject stars = card.AddChild(StarsName);
        stars.AddComponent(new Panel { Anchor = Anchors.TopRight, Pivot = Anchors.TopRight, Offset = new Vector2(-16f, 4f), Size = new Vector2(108f, 36f), Color = Color.Clear });
        SceneObject empty = stars.AddChild("NoStar");
        // Three stars match the three goals in each panel's list; a longer list would ask for a
        // child this row lacks.
        for (int k = 0; k < 3; k++)
        {
            StarLabel(empty, "Empty" + k, k, StarEmpty);
        }

        // Hidden like the lit stars, until the panel's Start switches on the child at its current
        // state.
        empty.SetActive(false);
        for (int k = 1; k <= 3; k++)
        {
            SceneObject lit = stars.AddChild("Star" + k);
            StarLabel(lit, "Glyph", k - 1, StarGold);
            lit.SetActive(false);
        }

        // Added last, with its fields already set, because Start uses all four widgets.
        return card.AddComponent(new T { explanation = sentence, printedProgression = count, progressBar = bar, levelStars = stars });
    }

    /// <summary>
    /// Slots count from 0, so star k goes in slot k - 1, over its empty twin; three slots of 36
    /// fill the row's width of 108.
    /// </summary>
    private static void StarLabel(SceneObject parent, string name, int slot, Color color) =>
        parent.AddChild(name).AddComponent(new TextLabel
        {
            Anchor = Anchors.Left,
            Pivot = Anchors.Left,
            Offset = new Vector2(slot * 36f, 0f),
            Size = new Vector2(36f, 36f),
            Text = Star,
            FontSize = 30f,
            Color = color,
            Align = TextAlign.Center,
        });

    /// <summary>
    /// The anchor is also the pivot, so the offset runs from a card corner to the label's same
    /// corner; right and bottom anchors need negative offsets to stay inside.
    /// </summary>
    private static TextLabel Label(SceneObject card, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Left, Vector2? anchor = null)
    {
        Vector2 at = anchor ?? Anchors.TopLeft;
        return card.AddChild(name).AddComponent(new TextLabel { Anchor = at, Pivot = at, Offset = offset, Size = size, Text = text, FontSize = fontSize, Color = color, Align = align });
    }
}
