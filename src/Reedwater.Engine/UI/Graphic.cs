using Reedwater.Engine.Maths;

namespace Reedwater.Engine.UI;

/// <summary>
/// A widget that draws in a colour. What it shows is <see cref="Color"/> times <see cref="Tint"/>, channel by
/// channel, alpha included: the colour is the widget's own, the tint is what a button's state (or the game)
/// fades with <see cref="CrossFadeColor"/>. A white tint shows the colour as it is.
/// </summary>
public abstract class Graphic : Widget
{
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _fadeRealTime;

    public Color Color { get; set; } = Color.White;

    /// <summary>The tint now, part way through a fade or at its end.</summary>
    public Color Tint { get; private set; } = Color.White;

    /// <summary>True while a fade of the tint is under way.</summary>
    public bool IsFading { get; private set; }

    /// <summary>The colour drawn this frame: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawnColor => Multiply(Color, Tint);

    /// <summary>
    /// Fades the tint from where it is now to <paramref name="target"/> over <paramref name="duration"/>
    /// seconds, real seconds by default so that it runs while the game is paused. Without
    /// <paramref name="useAlpha"/> the tint keeps its alpha. A duration of 0 or less sets the tint at once.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true, bool useAlpha = true)
    {
        if (!useAlpha)
        {
            target = target.WithAlpha(Tint.A);
        }

        if (duration <= 0f)
        {
            Tint = target;
            IsFading = false;
            return;
        }

        _fadeFrom = Tint;
        _fadeTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        _fadeRealTime = ignoreTimeScale;
        IsFading = true;
    }

    /// <summary>Sets the tint at once and stops any fade.</summary>
    public void SetTint(Color tint) => CrossFadeColor(tint, 0f);

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    internal void AdvanceFade(float realDelta, float gameDelta)
    {
        if (!IsFading)
        {
            return;
        }

        // A hair of slack: thirty frames of 1/60 s add up to a little under half a second in floats.
        _fadeElapsed += _fadeRealTime ? realDelta : gameDelta;
        if (_fadeElapsed + 1e-5f >= _fadeDuration)
        {
            Tint = _fadeTo;
            IsFading = false;
            return;
        }

        Tint = Color.Lerp(_fadeFrom, _fadeTo, _fadeElapsed / _fadeDuration);
    }
}
