using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>The settings page's four parts, sound, display, access and controls, one shown at a time; the tab of the one shown is warm.</summary>
public sealed class SettingsSections : Behaviour
{
    public Button soundTab = null!;
    public Button displayTab = null!;
    public Button accessTab = null!;
    public SceneObject sound = null!;
    public SceneObject display = null!;
    public SceneObject access = null!;
    [NotState]
    public Button controlsTab = null!;
    [NotState]
    public SceneObject controls = null!;

    /// <summary>The page's own rows under the parts (the screen keys, the report button): the controls part needs their room.</summary>
    [NotState]
    public SceneObject[] pageRows = [];

    public bool DisplayShown => display.ActiveSelf;

    public void ShowSound() => Show(0);

    public void ShowDisplay() => Show(1);

    public void ShowAccess() => Show(2);

    public void ShowControls() => Show(3);

    private void Show(int half)
    {
        sound.SetActive(half == 0);
        display.SetActive(half == 1);
        access.SetActive(half == 2);
        controls.SetActive(half == 3);
        foreach (SceneObject row in pageRows)
        {
            row.SetActive(half != 3);
        }

        Paint(soundTab, half == 0);
        Paint(displayTab, half == 1);
        Paint(accessTab, half == 2);
        Paint(controlsTab, half == 3);
    }

    private static void Paint(Button tab, bool chosen)
    {
        tab.Color = chosen ? MenuKit.Warm : MenuKit.Quiet;
        tab.SceneObject.GetComponentInChildren<TextLabel>()!.Color = chosen ? MenuKit.WarmInk : MenuKit.QuietInk;
    }
}

/// <summary>
/// The display half of the settings: full screen, vertical sync and the frame-rate cap, written to the engine's
/// display modes (which the window applies and the settings file keeps). The switches follow the modes every
/// frame, so F11 pressed with the page open shows at once.
/// </summary>
public sealed class DisplaySwitches : Behaviour
{
    public Toggle fullScreen = null!;
    public Toggle vsync = null!;
    public TextLabel frameCapLabel = null!;
    public Slider scale = null!;
    public TextLabel scaleLabel = null!;

    /// <summary>One step of the size slider: 5 % of the interface's size, over its range of 75 % to 150 %.</summary>
    public const float ScaleStep = 0.05f / (DisplayModes.LargestInterface - DisplayModes.SmallestInterface);

    // A drag takes effect when the knob is let go: growing the interface under the pointer would move the slider away from it.
    private float _pendingScale = float.NaN;
    private float _labelled = float.NaN;

    public static float SliderToScale(float value) => DisplayModes.SmallestInterface + value * (DisplayModes.LargestInterface - DisplayModes.SmallestInterface);

    public static float ScaleToSlider(float scale) => (scale - DisplayModes.SmallestInterface) / (DisplayModes.LargestInterface - DisplayModes.SmallestInterface);

    public void ScaleChanged(float value) => _pendingScale = SliderToScale(value);

    public static string CapText(int cap) => cap == 0 ? "No cap" : cap.ToString(System.Globalization.CultureInfo.InvariantCulture) + " a second";

    public void FullScreenChanged(bool on) => Engine.Display.FullScreen = on;

    public void VSyncChanged(bool on) => Engine.Display.VSync = on;

    public void NextFrameCap() => Engine.Display.FrameCap = DisplayModes.NextCap(Engine.Display.FrameCap);

    protected override void Start() => Show();

    protected override void Update()
    {
        if (!float.IsNaN(_pendingScale) && !scale.IsDragging)
        {
            Engine.Display.InterfaceScale = _pendingScale;
            _pendingScale = float.NaN;
        }

        Show();
    }

    private void Show()
    {
        DisplayModes modes = Engine.Display;
        float shown = float.IsNaN(_pendingScale) ? modes.InterfaceScale : _pendingScale;
        if (!scale.IsDragging)
        {
            scale.SetValueWithoutNotify(ScaleToSlider(shown));
        }

        if (shown != _labelled)
        {
            _labelled = shown;
            scaleLabel.Text = "Size " + MathF.Round(shown * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        }
        fullScreen.SetIsOnWithoutNotify(modes.FullScreen);
        vsync.SetIsOnWithoutNotify(modes.VSync);
        frameCapLabel.Text = CapText(modes.FrameCap);
    }
}
