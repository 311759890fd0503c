using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// A caption that names a control's key, or its pad button once the player has picked up the pad, and writes
/// itself again only when the binding or the device changes (play makes no garbage for it).
/// </summary>
[NotState]
public sealed class BindingCaption : Behaviour
{
    public KeyBinding binding = null!;

    /// <summary>Written before and after the key's name: "[" and "]" give "[N]".</summary>
    public string before = "";
    public string after = "";

    private TextLabel _label = null!;
    private int _version = -1;
    private InputDevice _device;

    protected override void Awake()
    {
        _label = GetComponent<TextLabel>()!;
        Show();
    }

    protected override void Update()
    {
        if (binding.Version != _version || Input.LastDevice != _device)
        {
            Show();
        }
    }

    private void Show()
    {
        _version = binding.Version;
        _device = Input.LastDevice;
        _label.Text = before + binding.LabelFor(_device) + after;
    }
}
