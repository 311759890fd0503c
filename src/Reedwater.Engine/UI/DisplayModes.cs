namespace Reedwater.Engine.UI;

/// <summary>
/// How the window should show the game: full screen or not, vertical sync, a cap on the frame rate. The game
/// sets these (from its settings, a switch, F11); the platform that owns the window applies them before the
/// next frame is drawn. Headless nothing reads them. Each change raises <see cref="Changed"/>.
/// </summary>
public sealed class DisplayModes
{
    /// <summary>The frame-rate caps a player can pick, in the order a button steps through them; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    public const int DefaultFrameCap = 60;

    private bool _fullScreen;
    private bool _vsync = true;
    private int _frameCap = DefaultFrameCap;
    private bool _reducedMotion;
    private float _interfaceScale = 1f;

    /// <summary>The smallest and largest interface size a player can pick, as a share of the usual one.</summary>
    public const float SmallestInterface = 0.75f;

    public const float LargestInterface = 1.5f;

    /// <summary>Borderless over the whole monitor, or a window.</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set => Set(ref _fullScreen, value);
    }

    /// <summary>Frames wait for the screen's refresh.</summary>
    public bool VSync
    {
        get => _vsync;
        set => Set(ref _vsync, value);
    }

    /// <summary>Frames a second at most, one of <see cref="FrameCaps"/>; 0 is no cap. Any other value is taken as the default.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set => Set(ref _frameCap, Array.IndexOf(FrameCaps, value) >= 0 ? value : DefaultFrameCap);
    }

    /// <summary>
    /// Calmer drawing for players whom motion on screen troubles. Only the drawing reads it, never the
    /// simulation: a run plays, and a recording replays, the same with it on or off.
    /// </summary>
    public bool ReducedMotion
    {
        get => _reducedMotion;
        set => Set(ref _reducedMotion, value);
    }

    /// <summary>
    /// How large the interface's text and widgets are drawn, from 75 % to 150 % of the usual size, in steps of
    /// 5 %; anything else is brought into that range, not-a-number counts as 100 %. The window still caps it
    /// so that every card fits (see <see cref="UiSystem.Scale"/>).
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => Set(ref _interfaceScale, float.IsNaN(value) ? 1f : MathF.Round(Math.Clamp(value, SmallestInterface, LargestInterface) * 20f) / 20f);
    }

    /// <summary>Raised after any of the modes changed.</summary>
    public event Action? Changed;

    /// <summary>The cap after the current one, round the list (30, 60, 120, none, 30 ...).</summary>
    public static int NextCap(int cap) => FrameCaps[(Math.Max(0, Array.IndexOf(FrameCaps, cap)) + 1) % FrameCaps.Length];

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Changed?.Invoke();
    }
}
