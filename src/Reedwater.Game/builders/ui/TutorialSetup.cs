using System.Numerics;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Content;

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

    private static readonly Color Fill = Color.FromBytes(255, 250, 236);
    private static readonly Color Ink = Color.FromBytes(48, 60, 66);

    /// <summary>The text form, as the first level carries it.</summary>
    public static DisplayTutorialAdvices AddTextForm(GameEngine engine, SceneObject duck)
    {
        SceneObject panel = AddBubble(engine, AdvicePanelName, "", out TextLabel _);
        UpdateTutorialAdvicesText text = panel.Transform.Find(AdviceTextName)!.SceneObject.AddComponent<UpdateTutorialAdvicesText>();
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
        return holder.AddComponent(new PopUps
        {
            player = duck,
            objective = Hidden(AddBubble(engine, "ObjectivePopUp", objective, out _)),
            energyExplanation = Hidden(AddBubble(engine, "EnergyPopUp", "Peas give me energy! \nEnough of it and I can lay eggs in a finished nest.", out _)),
            stickExplanation = Hidden(AddBubble(engine, "StickPopUp", "A stick! \nEach nest needs its own pile, rock by rock...", out _)),
            fewSticksExplanation = Hidden(AddBubble(engine, "FewSticksPopUp", "Where have all the sticks gone? \nA quack might keep the beavers away.", out _)),
            displayTime = DisplayTime,
            stickResearchTime = StickResearchTime,
        });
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
        return popUps;
    }

    private static SceneObject Hidden(SceneObject popUp)
    {
        popUp.SetActive(false);
        return popUp;
    }

    // A soft speech bubble below the counters, with the duck's head at its left so the words read as its own.
    private static SceneObject AddBubble(GameEngine engine, string name, string text, out TextLabel label)
    {
        var bubble = new SceneObject(engine, name);
        bubble.AddComponent(new Panel
        {
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            Offset = AdviceDock.BelowCounters,
            Size = new Vector2(840f, 96f),
            CornerRadius = 26f,
            Color = Fill,
            SortOrder = AdviceOrder,
        });
        bubble.AddComponent<AdviceDock>();

        SceneObject head = bubble.AddChild("DuckHead");
        head.AddComponent(new Panel { Anchor = Anchors.Left, Pivot = Anchors.Left, Offset = new Vector2(20f, 0f), Size = new Vector2(54f), CornerRadius = 27f, Color = Palette.DucklingYellow });
        head.AddChild("Beak").AddComponent(new Panel { Anchor = Anchors.Right, Pivot = Anchors.Center, Offset = new Vector2(2f, 6f), Size = new Vector2(22f, 12f), CornerRadius = 6f, Color = Palette.Beak });
        head.AddChild("Eye").AddComponent(new Panel { Anchor = new Vector2(0.66f, 0.36f), Pivot = Anchors.Center, Size = new Vector2(8f), CornerRadius = 4f, Color = Ink });

        label = bubble.AddChild(AdviceTextName).AddComponent(new TextLabel
        {
            Anchor = Anchors.Left,
            Pivot = Anchors.Left,
            Offset = new Vector2(100f, 0f),
            Size = new Vector2(724f, 80f),
            Text = text,
            FontSize = 21f,
            Color = Ink,
            Align = TextAlign.Left,
        });
        return bubble;
    }
}

/// <summary>Calls the fixed pop-ups when the pond gives cause: the first finished nest, the first duckling.</summary>
public sealed class PopUpCues : Behaviour
{
    public PopUpsTutorialPrefabs popUps = null!;

    public NestBuilding[] nests = [];

    public DucklingsInventory ducklings = null!;

    private bool _looked;
    private bool _anyFinishedAtStart;
    private int _ducklingsAtStart;

    protected override void Update()
    {
        // What the level already had when it opened is no news; the records are bound by the first tick.
        if (!_looked)
        {
            _looked = true;
            _anyFinishedAtStart = AnyFinished();
            _ducklingsAtStart = ducklings.ducklingCount;

            // A pond reopened with every nest standing has no objective left to give; taken back before it is drawn.
            if (AllFinished())
            {
                popUps.pop1.SetActive(false);
            }

            return;
        }

        if (popUps.p2 && !_anyFinishedAtStart && AnyFinished())
        {
            popUps.popUp2();
        }

        if (popUps.p3 && ducklings.ducklingCount > _ducklingsAtStart)
        {
            popUps.popUp3();
        }
    }

    private bool AllFinished()
    {
        foreach (NestBuilding nest in nests)
        {
            if (nest.nestDataToSave is not { nestIsFinished: true })
            {
                return false;
            }
        }

        return nests.Length > 0;
    }

    private bool AnyFinished()
    {
        foreach (NestBuilding nest in nests)
        {
            if (nest.nestDataToSave is { nestIsFinished: true })
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>
/// Keeps an advice bubble where it hides the least: below the counters during play, over the pause card's
/// title while the pause menu is up (so it covers neither the tabs nor the task list), and out of sight
/// while another screen has stopped the game (the nest menu, a death), whose buttons it would cover. Its
/// time runs on meanwhile.
/// </summary>
public sealed class AdviceDock : Behaviour
{
    public static readonly Vector2 BelowCounters = new(0f, 166f);
    public static readonly Vector2 OverPauseTitle = new(0f, 26f);
    public static readonly Vector2 OutOfSight = new(0f, -2000f);

    private Panel _bubble = null!;
    private SceneObject? _pauseMenu;

    protected override void Awake() => _bubble = SceneObject.GetComponent<Panel>()!;

    protected override void Update()
    {
        _pauseMenu ??= Engine.Find(MainMenu.PauseMenuName);
        _bubble.Offset = _pauseMenu is { ActiveInHierarchy: true } ? OverPauseTitle
            : Time.TimeScale == 0f ? OutOfSight
            : BelowCounters;
    }
}
