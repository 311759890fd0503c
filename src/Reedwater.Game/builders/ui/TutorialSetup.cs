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

    /// <summary>The advice's letters in the widest bubble.</summary>
    public const float AdviceFontSize = 20f;

    private static readonly Color Fill = Color.FromBytes(255, 250, 236);
    private static readonly Color Ink = Color.FromBytes(48, 60, 66);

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
/// Keeps an advice bubble where it hides the least. In play it sits at the bottom of the window between the
/// joystick and the dash button, behind the duck: the pond ahead, where the arrow points, stays clear. While
/// the pause menu is up it sits in the empty foot of the task list, clear of the pond's name, the tabs and the
/// rows; on the other tabs, on the complete panel and behind any other screen that stops the game (the nest
/// menu, a death) it is out of sight, its time running on meanwhile.
/// </summary>
public sealed class AdviceDock : Behaviour
{
    /// <summary>In play: the bubble's foot above the window's bottom edge, its height, its widest.</summary>
    public const float PlayLift = 10f;
    public const float PlayHeight = 92f;
    public const float PlayWidest = 780f;

    /// <summary>Narrower than this between the corner controls, the bubble goes above them instead.</summary>
    public const float PlayNarrowest = 640f;

    /// <summary>In the pause menu: the bubble's centre below the window's centre, and its size, inside the task page's foot.</summary>
    public static readonly Vector2 InTaskList = new(0f, 164f);
    public static readonly Vector2 TaskListSize = new(720f, 84f);
    private SceneObject _face = null!;
    private Panel _bubble = null!;
    private TextLabel? _text;
    private SceneObject? _pauseMenu;
    private PauseMenuHandler? _tabs;

    /// <summary>The bubble's panel, as it is laid out.</summary>
    public Panel Bubble => _bubble;

    /// <summary>Where the bubble is now.</summary>
    public AdvicePlace Place { get; private set; }

    protected override void Awake()
    {
        _face = SceneObject.Transform.Find(TutorialSetup.BubbleName)!.SceneObject;
        _bubble = _face.GetComponent<Panel>()!;
        _text = _face.Transform.Find(TutorialSetup.AdviceTextName)?.SceneObject.GetComponent<TextLabel>();
    }

    protected override void Update()
    {
        _pauseMenu ??= Engine.Find(MainMenu.PauseMenuName);
        _tabs ??= _pauseMenu?.GetComponent<PauseMenuHandler>();
        // Between the corner controls when the window is wide enough; in a narrow or portrait window, above them.
        float referenceWidth = Engine.Gui.ScreenSize.X / MathF.Max(Engine.UI.Scale, 1e-3f);
        float room = referenceWidth - 2f * (ControlsPanel.CornerReach + 4f);
        Place = _pauseMenu is { ActiveInHierarchy: true } ? (TaskListShown() ? AdvicePlace.TaskList : AdvicePlace.Away)
            : Time.TimeScale == 0f ? AdvicePlace.Away
            : room >= PlayNarrowest ? AdvicePlace.Play
            : AdvicePlace.PlayOverControls;

        switch (Place)
        {
            case AdvicePlace.Play:
                Dock(Anchors.Bottom, new Vector2(0f, -PlayLift), new Vector2(MathF.Min(PlayWidest, room), PlayHeight));
                break;
            case AdvicePlace.PlayOverControls:
                Dock(Anchors.Bottom, new Vector2(0f, -(ControlsPanel.CornerReach + 12f)), new Vector2(MathF.Min(PlayWidest, referenceWidth - 40f), PlayHeight));
                break;
            case AdvicePlace.TaskList:
                Dock(Anchors.Center, InTaskList, TaskListSize);
                break;
        }

        _face.SetActive(Place != AdvicePlace.Away);
    }

    private bool TaskListShown() =>
        _tabs is { tasks.ActiveSelf: true }
        && _tabs.tasks.Transform.Find(PauseMenuUi.TasksMenuBackgroundName) is { SceneObject.ActiveSelf: true };

    private void Dock(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        _bubble.Anchor = anchor;
        _bubble.Pivot = anchor;
        _bubble.Offset = offset;
        _bubble.Size = size;
        if (_text is not null)
        {
            // The words were written for the widest bubble; a narrower one gets smaller letters, not cut lines.
            _text.Size = new Vector2(size.X - 110f, size.Y - 12f);
            _text.FontSize = TutorialSetup.AdviceFontSize * MathF.Min(1f, (size.X - 110f) / (PlayWidest - 110f));
        }
    }
}

/// <summary>Where an advice bubble sits: at the play's bottom edge (or above the corner controls in a narrow window), in the task list's foot, or out of sight.</summary>
public enum AdvicePlace
{
    Play,
    PlayOverControls,
    TaskList,
    Away,
}
