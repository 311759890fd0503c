using System.Numerics;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;

namespace Reedwater.TestSupport;

/// <summary>A player's hands on a headless game: each press, click or tap takes two frames, down then up.</summary>
public static class HostInput
{
    /// <summary>Holds a key for one frame, then lets go of it for one frame.</summary>
    public static void Press(this HeadlessHost host, Key key)
    {
        host.Devices.Set(key, true);
        host.StepOne();
        host.Devices.Set(key, false);
        host.StepOne();
    }

    /// <summary>Presses the pointer at <paramref name="position"/> for one frame and releases it over the same spot the next.</summary>
    public static void Click(this HeadlessHost host, Vector2 position)
    {
        host.Devices.MousePosition = position;
        host.Devices.MouseLeft = true;
        host.StepOne();
        host.Devices.MouseLeft = false;
        host.StepOne();
    }

    /// <summary>A touchpad's tap at <paramref name="position"/>: the pointer goes down and up within one frame, then one frame with nothing.</summary>
    public static void Tap(this HeadlessHost host, Vector2 position)
    {
        host.Devices.MousePosition = position;
        host.Devices.MouseLeftTapped = true;
        host.StepOne();
        host.Devices.MouseLeftTapped = false;
        host.StepOne();
    }

    /// <summary>A key that goes down and up within one frame, then one frame with nothing.</summary>
    public static void Tap(this HeadlessHost host, Key key)
    {
        host.Devices.SetTapped(key, true);
        host.StepOne();
        host.Devices.SetTapped(key, false);
        host.StepOne();
    }

    /// <summary>
    /// Clicks the button or toggle on the named active object as the mouse would: pressed at its centre (as last drawn)
    /// for one frame, released there the next. Throws when there is no such button shown.
    /// </summary>
    public static void Click(this HeadlessHost host, string buttonName)
    {
        if (host.Engine.UI.ClickableNamed(buttonName) is not { } button)
        {
            throw new InvalidOperationException($"'{buttonName}' is not an active button");
        }

        host.Engine.UI.Reveal(button, now: true);
        host.Click(button.ScreenRect.Center);
    }

    /// <summary>As a script's slide line: presses the named slider's track where <paramref name="value"/> lies, lets go there the next frame. Throws when there is no such slider shown.</summary>
    public static void Slide(this HeadlessHost host, string sliderName, float value)
    {
        if (host.Engine.UI.SliderNamed(sliderName) is not { } slider)
        {
            throw new InvalidOperationException($"'{sliderName}' is not an active slider");
        }

        host.Engine.UI.Reveal(slider, now: true);
        host.Click(slider.PointAt(value));
    }
}
