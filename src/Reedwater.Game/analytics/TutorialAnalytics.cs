using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;

namespace Analytics;

/// <summary>
/// Counts how a level is played and reports it: the level start when the level begins, and when it ends a
/// level complete (once any nest was finished here) or a level quit, with the statistics.
/// </summary>
public sealed class TutorialAnalytics : Behaviour
{
    public const string NestBuildEvent = "TutorialNestBuild";

    public enum LevelPlayState
    {
        InProgress = 0,
        NestCompleted = 1,
    }

    /// <summary>
    /// The last value set decides the closing report: going back to InProgress after NestCompleted
    /// would end the level as a quit.
    /// </summary>
    private LevelPlayState _state = LevelPlayState.InProgress;
    /// <summary>
    /// Kept from Awake so that the closing report names the level this object began in, even if
    /// another scene is active by then.
    /// </summary>
    private Scene _thisScene = null!;
    private float _secondsElapsed;
    private float _totalPeas;
    private float _lostPeas;
    private int _totalSticks;
    private int _deaths;
    private int _quacks;
    private int _dashs;
    private int _beaver;
    private int _alligator;

    public void SetLevelPlayState(LevelPlayState newState)
    {
        _state = newState;
        // The event goes out on each call with NestCompleted, carrying the time and deaths counted
        // up to that moment.
        if (newState == LevelPlayState.NestCompleted)
        {
            Engine.Analytics.CustomEvent(NestBuildEvent, new Dictionary<string, object>
            {
                ["secondsPlayed"] = _secondsElapsed,
                ["deaths"] = _deaths,
            });
        }
    }

    /// <summary>A nest that stands finished when the level starts (kept from an earlier visit): the level counts as such, with no new "nest built".</summary>
    public void NestStandsFinished() => _state = LevelPlayState.NestCompleted;

    public void IncreaseScore(float peas) => _totalPeas += peas;

    public void LostPeas(float peas) => _lostPeas += peas;

    public void IncrementSticks() => _totalSticks++;

    public void IncrementDeaths(string enemy)
    {
        _deaths++;
        // The match is exact, including case. Another name still raises _deaths but neither of the
        // per-enemy counters.
        if (enemy == "Alligator")
        {
            _alligator++;
        }
        else if (enemy == "Beaver")
        {
            _beaver++;
        }
    }

    public void IncrementQuacks() => _quacks++;

    public void IncrementDashes() => _dashs++;

    protected override void Awake()
    {
        _thisScene = Engine.Scenes.ActiveScene;
        Engine.Analytics.LevelStart(_thisScene.Name, _thisScene.BuildIndex);
    }

    // Frame time is scaled: paused stretches add nothing.
    protected override void Update() => _secondsElapsed += Time.DeltaTime;

    protected override void OnDestroy()
    {
        var statistics = new Dictionary<string, object>
        {
            ["secondsPlayed"] = _secondsElapsed,
            ["totalPeasCollected"] = _totalPeas,
            ["totalPeasLost"] = _lostPeas,
            ["totalSticksCollected"] = _totalSticks,
            ["totalQuack"] = _quacks,
            ["totalDash"] = _dashs,
            ["beaverKill"] = _beaver,
            ["alligatorKill"] = _alligator,
        };

        if (_state == LevelPlayState.NestCompleted)
        {
            Engine.Analytics.LevelComplete(_thisScene.Name, _thisScene.BuildIndex, statistics);
        }
        else
        {
            Engine.Analytics.LevelQuit(_thisScene.Name, _thisScene.BuildIndex, statistics);
        }
    }
}
