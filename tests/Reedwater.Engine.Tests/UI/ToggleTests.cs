using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Gui;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Tests.UI;

public class ToggleTests
{
    private static readonly Vector2 In = new(120, 120);

    private static (Screen Screen, Toggle Toggle, List<bool> Heard) Open(bool interactable)
    {
        var screen = new Screen();
        Toggle toggle = null!;
        screen.Open(e => toggle = new SceneObject(e, "Box").AddComponent(new Toggle { Offset = new Vector2(100, 100), Size = new Vector2(40, 40), Interactable = interactable, Color = Color.Black, CheckColor = Color.White }));
        var heard = new List<bool>();
        toggle.AddListener(heard.Add);
        return (screen, toggle, heard);
    }

    // interactable → state after two clicks' worth of presses and releases, one click at a time
    [Theory]
    [InlineData(true, new[] { true, false })]
    [InlineData(false, new[] { false, false })]
    public void A_click_flips_an_interactable_toggle_and_says_so(bool interactable, bool[] states)
    {
        (Screen screen, Toggle toggle, List<bool> heard) = Open(interactable);

        foreach (bool expected in states)
        {
            screen.Pointer(In, held: true);
            screen.Pointer(In, held: false);
            Assert.Equal(expected, toggle.IsOn);
        }

        Assert.Equal(interactable ? states : [], heard);
    }

    [Fact]
    public void Set_in_code_it_is_heard_once_per_change_and_draws_its_mark_only_while_on()
    {
        (Screen screen, Toggle toggle, List<bool> heard) = Open(interactable: false);
        int Marks() => screen.Engine.UI.Commands.Count(c => c.Kind == GuiCommandKind.RoundedRect && c.Color == Color.White);

        toggle.IsOn = true;
        toggle.IsOn = true;
        screen.Host.StepOne();
        Assert.Equal([true], heard);
        Assert.Equal(1, Marks());

        toggle.IsOn = false;
        screen.Host.StepOne();
        Assert.Equal([true, false], heard);
        Assert.Equal(0, Marks());
    }
}
