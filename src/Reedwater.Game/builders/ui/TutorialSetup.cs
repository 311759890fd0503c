using System.Numerics;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;

namespace UI;

/// <summary>Puts the duck's advice into the levels: a text panel in the first, pop-ups in the later ones.</summary>
public static class TutorialSetup
{
    public const string AdvicesName = "TutorialAdvices";
    public const string AdvicePanelName = "TutorialAdvice";
    public const string AdviceTextName = "AdviceText";

    /// <summary>Real seconds an advice stays up, and game seconds without a stick before the beaver hint.</summary>
    public const int DisplayTime = 6;
    public const int StickResearchTime = 45;

    /// <summary>Above the pause menu, which the first advice appears over, and below the loading screen.</summary>
    public const int AdviceOrder = 200;

    /// <summary>The advice's letters in the widest bubble.</summary>
    public const float AdviceFontSize = 20f;

    private static readonly Color Fill = Color.FromBytes(255, 250, 236);
    private static readonly Color Ink = Color.FromBytes(48, 60, 66);

    /// <summary>The advice <paramref name="advice"/> asks for, in its form; null where it asks for none.</summary>
    public static Behaviour? AddToLevel(GameEngine engine, LevelAdvice advice, SceneObject duck, NestBuilding[] nests)
    {
        ArgumentNullException.ThrowIfNull(advice);
        return advice.Form switch
        {
            AdviceForm.Tutorial => AddTextForm(engine, duck),
            AdviceForm.PopUps => AddPopUpForm(engine, duck, advice.Opening),
            AdviceForm.Fixed => AddFixedForm(engine, advice.Opening, nests, duck),
            AdviceForm.None => null,
            _ => throw new ArgumentOutOfRangeException(nameof(advice), advice.Form, "No such form of advice"),
        };
    }

    /// <summary>The text form, as the first level carries it.</summary>
    public static DisplayTutorialAdvices AddTextForm(GameEngine engine, SceneObject duck)
    {
        SceneObject panel = AddBubble(engine, AdvicePanelName, "", out TextLabel label);
        UpdateTutorialAdvicesText text = label.SceneObject.AddComponent<UpdateTutorialAdvicesText>();
        panel.SetActive(false);

        var holder = new SceneObject(engine, AdvicesName);
        return holder.AddComponent(new DisplayTutorialAdvices
        {
            player = duck,
            tutorialAdvice = panel,
            textDisplayedBehaviour = text,
            displayTime = DisplayTime,
            stickResearchTime = StickResearchTime,
        });
    }

    /// <summary>The pop-up form, one pop-up per advice.</summary>
    public static PopUps AddPopUpForm(GameEngine engine, SceneObject duck, string objective)
    {
        var holder = new SceneObject(engine, AdvicesName);
        PopUps popUps = holder.AddComponent(new PopUps
        {
            player = duck,
            objective = Hidden(AddBubble(engine, "ObjectivePopUp", objective, out _)),
            energyExplanation = Hidden(AddBubble(engine, "EnergyPopUp", "Peas give me energy! \nEnough of it and I can lay eggs in a finished nest.", out _)),
            stickExplanation = Hidden(AddBubble(engine, "StickPopUp", "A stick! \nEach nest needs its own pile, rock by rock...", out _)),
            fewSticksExplanation = Hidden(AddBubble(engine, "FewSticksPopUp", "Where have all the sticks gone? \nA quack might keep the beavers away.", out _)),
            displayTime = DisplayTime,
            stickResearchTime = StickResearchTime,
        });

        // The three pop-ups may all be up at once: their routines are made before play.
        engine.Scenes.Prepare(_ => Routine.MakeAhead(
            popUps.DisplayTutorialAdvice(popUps.objective), popUps.DisplayTutorialAdvice(popUps.energyExplanation), popUps.DisplayTutorialAdvice(popUps.stickExplanation)));
        return popUps;
    }

    /// <summary>Three fixed pop-ups: one at the start, one when a nest is first finished, one at the first duckling.</summary>
    public static PopUpsTutorialPrefabs AddFixedForm(GameEngine engine, string first, NestBuilding[] nests, SceneObject duck)
    {
        var holder = new SceneObject(engine, AdvicesName);
        PopUpsTutorialPrefabs popUps = holder.AddComponent(new PopUpsTutorialPrefabs
        {
            pop1 = Hidden(AddBubble(engine, "FirstPopUp", first, out _)),
            pop2 = Hidden(AddBubble(engine, "NestPopUp", "A finished nest! \nIt keeps my eggs, and me, safe.", out _)),
            pop3 = Hidden(AddBubble(engine, "DucklingPopUp", "My first duckling! \nDucklings can buy upgrades at the nest.", out _)),
        });
        holder.AddComponent(new PopUpCues { popUps = popUps, nests = nests, ducklings = duck.GetComponent<DucklingsInventory>()! });
        engine.Scenes.Prepare(_ => Routine.MakeAhead(
            PopUpsTutorialPrefabs.Show(popUps.pop1), PopUpsTutorialPrefabs.Show(popUps.pop2), PopUpsTutorialPrefabs.Show(popUps.pop3)));
        return popUps;
    }

    private static SceneObject Hidden(SceneObject popUp)
    {
        popUp.SetActive(false);
        return popUp;
    }

    /// <summary>The text label of an advice or pop-up made here.</summary>
    public static TextLabel TextOf(SceneObject advice) =>
        advice.Transform.Find(BubbleName)!.Find(AdviceTextName)!.SceneObject.GetComponent<TextLabel>()!;

    public const string BubbleName = "Bubble";

    // A soft speech bubble, placed by its dock (on the object the advice shows and hides), with the duck's
    // head at its left so the words read as its own.
    private static SceneObject AddBubble(GameEngine engine, string name, string text, out TextLabel label)
    {
        var advice = new SceneObject(engine, name);
        advice.AddComponent<AdviceDock>();
        SceneObject bubble = advice.AddChild(BubbleName);
        bubble.AddComponent(new Panel
        {
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            Size = AdviceDock.TaskListSize,
            CornerRadius = 26f,
            Color = Fill,
            SortOrder = AdviceOrder,
        });

        SceneObject head = bubble.AddChild("DuckHead");
        head.AddComponent(new Panel { Anchor = Anchors.Left, Pivot = Anchors.Left, Offset = new Vector2(20f, 0f), Size = new Vector2(54f), CornerRadius = 27f, Color = Palette.DucklingYellow });
        head.AddChild("Beak").AddComponent(new Panel { Anchor = Anchors.Right, Pivot = Anchors.Center, Offset = new Vector2(2f, 6f), Size = new Vector2(22f, 12f), CornerRadius = 6f, Color = Palette.Beak });
        head.AddChild("Eye").AddComponent(new Panel { Anchor = new Vector2(0.66f, 0.36f), Pivot = Anchors.Center, Size = new Vector2(8f), CornerRadius = 4f, Color = Ink });

        label = bubble.AddChild(AdviceTextName).AddComponent(new TextLabel
        {
            Anchor = Anchors.Left,
            Pivot = Anchors.Left,
            Offset = new Vector2(100f, 0f),
            Size = new Vector2(610f, 72f),
            Text = text,
            FontSize = AdviceFontSize,
            Color = Ink,
            Align = TextAlign.Left,
        });
        return advice;
    }
}
