using Reedwater.Engine.Core;
using Reedwater.Engine.Rendering;
using Reedwater.Game.Contract;

namespace Controllers;

/// <summary>
/// The moment after the duck comes back: nothing can catch it for <see cref="GraceSeconds"/> of game time, so a
/// beaver or the alligator waiting at the starting spot cannot kill it again on arrival, and it blinks
/// meanwhile so the player sees it is safe.
/// </summary>
public sealed class RespawnGrace : Behaviour
{
    public const float GraceSeconds = 2f;

    /// <summary>Half a blink: the duck is hidden and shown this long in turn.</summary>
    public const float BlinkSeconds = 0.12f;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _blinking = new();
    private SceneObject _duck = null!;
    private double _until = double.NegativeInfinity;

    /// <summary>The duck cannot be caught now.</summary>
    public bool IsOn => Time.GameTime < _until;

    /// <summary>Starts the safe moment, and the blink, from now.</summary>
    public void Begin()
    {
        ShowAll();
        _until = Time.GameTime + GraceSeconds;

        // Only what shows now blinks; a part hidden for its own reasons stays hidden.
        _renderers.Clear();
        _duck.GetComponentsInChildren(_renderers);
        foreach (MeshRenderer renderer in _renderers)
        {
            if (renderer.Enabled)
            {
                _blinking.Add(renderer);
            }
        }
    }

    protected override void Start()
    {
        _duck = Engine.FindWithTag(ObjectNames.PlayerTag)!;

        // Room for every part of the duck now, so the first return makes no garbage mid-play.
        _duck.GetComponentsInChildren(_renderers, includeInactive: true);
        _blinking.Capacity = Math.Max(_blinking.Capacity, _renderers.Count);
        _renderers.Clear();
    }

    // Real time for the rhythm: a pause during the grace keeps the duck blinking rather than frozen out of sight.
    protected override void Update()
    {
        if (_blinking.Count == 0)
        {
            return;
        }

        if (!IsOn)
        {
            ShowAll();
            return;
        }

        bool shown = (int)(Time.UnscaledTime / BlinkSeconds) % 2 == 0;
        foreach (MeshRenderer renderer in _blinking)
        {
            renderer.Enabled = shown;
        }
    }

    private void ShowAll()
    {
        foreach (MeshRenderer renderer in _blinking)
        {
            renderer.Enabled = true;
        }

        _blinking.Clear();
    }
}
