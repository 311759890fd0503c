using Controllers;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;

namespace UI;

/// <summary>Writes the advice panel's text; takes its label on first use, so it may be written during the level's creation.</summary>
public sealed class UpdateTutorialAdvicesText : Behaviour
{
    private TextLabel? _text;

    public void UpdateText(string newText)
    {
        _text ??= SceneObject.GetComponent<TextLabel>() ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no text label for the advice");
        _text.Text = newText;
    }

    protected override void Awake() => _text ??= SceneObject.GetComponent<TextLabel>();
}

/// <summary>
/// The duck's thoughts in one advice panel: the objective as the level starts, then energy, the first
/// stick, and a hint about beavers when the carried sticks have not changed for a while.
/// </summary>
public sealed class DisplayTutorialAdvices : Behaviour
{
    public const string Objective = "Objective";
    public const string EnergyExplanation = "EnergyExplanation";
    public const string StickExplanation = "StickExplanation";
    public const string FewStickExplanation = "FewStickExplanation";

    public SceneObject player = null!;

    public SceneObject tutorialAdvice = null!;

    public UpdateTutorialAdvicesText textDisplayedBehaviour = null!;

    /// <summary>Real seconds an advice stays shown.</summary>
    public int displayTime;

    /// <summary>Game seconds without a change in the carried sticks before the beaver hint; 0 switches the tracking off.</summary>
    public int stickResearchTime;

    private readonly Dictionary<string, string> _textToDisplay = new()
    {
        [Objective] = "I should bring some sticks to this rock to build my nest...",
        [EnergyExplanation] = "Peas give me more energy! \nI may be able to lay eggs to my nest if I got more...",
        [StickExplanation] = "My first stick! \nI should bring it to the rock to start build my nest...",
        [FewStickExplanation] = "I can't find a stick... the beaver might have stolen them! \nMaybe I can scare him if I quack loud enough?",
    };

    private int _time;
    private bool _peaEaten;
    private bool _stickGotten;
    private EnergyInventory _energyInventory = null!;
    private StickInventory _stickInventory = null!;
    private int _numberOfSticks;

    // Only one advice is up at a time: a newer one takes the panel for its whole time.
    private RoutineHandle _shown;
    private RoutineHandle _objective;
    private readonly AdviceNews _news = new();
    private bool _looked;

    /// <summary>The built-in text of an advice key.</summary>
    public string TextOf(string key) => _textToDisplay[key];

    protected override void Awake()
    {
        _energyInventory = player.GetComponent<EnergyInventory>()!;
        _stickInventory = player.GetComponent<StickInventory>()!;
        Show(Objective);
        _objective = _shown;
        _numberOfSticks = _stickInventory.GetNumberOfSticks();
        _time = stickResearchTime;
        StartRoutine(DisplayBeaverStoleSticks());
    }

    protected override void Update()
    {
        if (!_looked)
        {
            LookAtWhatIsKnown();
        }

        if (!_peaEaten && _energyInventory.energy > 0f)
        {
            Show(EnergyExplanation);
            _peaEaten = true;
        }

        // Looks at the count seen in an earlier tick: the advice comes the tick after the first stick.
        if (!_stickGotten && _numberOfSticks == 1)
        {
            Show(StickExplanation);
            _stickGotten = true;
        }

        if (stickResearchTime == 0)
        {
            return;
        }

        int carried = _stickInventory.GetNumberOfSticks();
        if (_numberOfSticks != carried)
        {
            _time = stickResearchTime;
            _numberOfSticks = carried;
        }
    }

    // The first tick, before any frame is drawn: a finished pond takes its objective back unseen.
    private void LookAtWhatIsKnown()
    {
        _looked = true;
        _news.Look(Engine, _energyInventory);
        _peaEaten |= _news.PeasKnown;
        _stickGotten |= _news.SticksKnown;
        if (_news.PondFinishedAtStart && _shown.Is(_objective))
        {
            StopRoutine(_shown);
            _shown = default;
            tutorialAdvice.SetActive(false);
        }
    }

    private void Show(string key)
    {
        StopRoutine(_shown);
        _shown = StartRoutine(DisplayTutorialAdvice(_textToDisplay[key]));
    }

    private async Routine DisplayTutorialAdvice(string advice)
    {
        textDisplayedBehaviour.UpdateText(advice);
        tutorialAdvice.SetActive(true);
        await Wait.RealSeconds(displayTime);
        tutorialAdvice.SetActive(false);
    }

    private async Routine DisplayBeaverStoleSticks()
    {
        while (_time > 0)
        {
            _time--;
            await Wait.Seconds(1f);
        }

        // Sticks are no worry once every nest stands.
        if (!_news.AllFinished())
        {
            Show(FewStickExplanation);
        }
    }
}

/// <summary>The same advice as ready-made pop-ups, one shown at a time.</summary>
public sealed class PopUps : Behaviour
{
    public SceneObject player = null!;

    public SceneObject objective = null!;

    public SceneObject energyExplanation = null!;

    public SceneObject stickExplanation = null!;

    /// <summary>Set up in the scene; this form gives no beaver hint.</summary>
    public SceneObject? fewSticksExplanation;

    /// <summary>Real seconds a pop-up stays shown.</summary>
    public int displayTime;

    /// <summary>Set up in the scene; unused by this form.</summary>
    public int stickResearchTime;

    private bool _peaEaten;
    private bool _stickGotten;
    private EnergyInventory _energyInventory = null!;
    private StickInventory _stickInventory = null!;
    private int _numberOfSticks;
    private SceneObject? _currentPopUp;
    private readonly AdviceNews _news = new();
    private bool _looked;

    /// <summary>The pop-up shown last, or null once its time is up.</summary>
    public SceneObject? CurrentPopUp => _currentPopUp;

    protected override void Awake()
    {
        _energyInventory = player.GetComponent<EnergyInventory>()!;
        _stickInventory = player.GetComponent<StickInventory>()!;
        StartRoutine(DisplayTutorialAdvice(objective));
        _numberOfSticks = _stickInventory.GetNumberOfSticks();
    }

    protected override void Update()
    {
        // The first tick, before any frame is drawn: only what is new in this visit is said.
        if (!_looked)
        {
            _looked = true;
            _news.Look(Engine, _energyInventory);
            _peaEaten |= _news.PeasKnown;
            _stickGotten |= _news.SticksKnown;
            if (_news.PondFinishedAtStart && _currentPopUp == objective)
            {
                objective.SetActive(false);
            }
        }

        if (!_peaEaten && _energyInventory.energy > 0f)
        {
            StartRoutine(DisplayTutorialAdvice(energyExplanation));
            _peaEaten = true;
        }

        if (!_stickGotten && _numberOfSticks == 1)
        {
            StartRoutine(DisplayTutorialAdvice(stickExplanation));
            _stickGotten = true;
        }

        // This form has no beaver countdown: the count is followed only until the first stick.
        if (_stickGotten)
        {
            return;
        }

        int carried = _stickInventory.GetNumberOfSticks();
        if (_numberOfSticks != carried)
        {
            _numberOfSticks = carried;
        }
    }

    // Each pop-up shows once, perhaps while the one before still does.
    internal async Routine DisplayTutorialAdvice(SceneObject popUp)
    {
        _currentPopUp?.SetActive(false);
        _currentPopUp = popUp;
        popUp.SetActive(true);
        await Wait.RealSeconds(displayTime);
        popUp.SetActive(false);

        // A newer pop-up that took over stays the current one, so the next can still replace it.
        if (_currentPopUp == popUp)
        {
            _currentPopUp = null;
        }
    }
}

/// <summary>Three fixed pop-ups: the first at the start, the others when the scene calls for them; each shows for six seconds.</summary>
public sealed class PopUpsTutorialPrefabs : Behaviour
{
    public const float ShowSeconds = 6f;

    public SceneObject pop1 = null!;

    public SceneObject pop2 = null!;

    public SceneObject pop3 = null!;

    /// <summary>True until pop-up 2 has been shown.</summary>
    public bool p2;

    /// <summary>True until pop-up 3 has been shown.</summary>
    public bool p3;

    public void popUp2()
    {
        p2 = false;
        StartRoutine(Show(pop2));
    }

    public void popUp3()
    {
        p3 = false;
        StartRoutine(Show(pop3));
    }

    protected override void Awake()
    {
        p2 = true;
        p3 = true;
        StartRoutine(Show(pop1));
    }

    internal static async Routine Show(SceneObject popUp)
    {
        popUp.SetActive(true);
        await Wait.RealSeconds(ShowSeconds);
        popUp.SetActive(false);
    }
}

/// <summary>
/// What the player already knows when a level opens, read at its first tick once the records are bound: a tip
/// says only what is new in this visit. A pond whose nests all stand needs no objective and no stick hints; a
/// nest with sticks in it means sticks are old news; energy brought from the save, or peas eaten on an earlier
/// visit, means peas are.
/// </summary>
internal sealed class AdviceNews
{
    private readonly List<NestBuilding> _nests = new(4);

    public bool SticksKnown { get; private set; }

    public bool PeasKnown { get; private set; }

    /// <summary>Every nest of the level was finished when it opened.</summary>
    public bool PondFinishedAtStart { get; private set; }

    public void Look(GameEngine engine, EnergyInventory energy)
    {
        _nests.Clear();
        engine.Find(ObjectNames.DuckNests)?.GetComponentsInChildren(_nests);
        foreach (NestBuilding nest in _nests)
        {
            if (nest.nestDataToSave is { } record && (record.nestIsFinished || record.numberOfSticks > 0))
            {
                SticksKnown = true;
            }
        }

        PondFinishedAtStart = AllFinished();
        PeasKnown = energy.energy > 0f || GlobalControl.Instance?.savedGame?.savedMillstonesData is { peasEaten: > 0 };
    }

    /// <summary>The level has nests and every one of them stands now.</summary>
    public bool AllFinished()
    {
        if (_nests.Count == 0)
        {
            return false;
        }

        foreach (NestBuilding nest in _nests)
        {
            if (nest.nestDataToSave is not { nestIsFinished: true })
            {
                return false;
            }
        }

        return true;
    }
}
