/*
 * Checks that dragging an on-screen stick writes the engine's horizontal and vertical axes, and
 * that letting go or hiding it clears them. Stick builds the scene on a Screen, whose Pointer
 * calls each run one frame; a drag is a press on the disc followed by held moves. The axes are
 * then read back through the input system, as a game script would.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;

namespace Reedwater.Engine.Tests.UI;

public class JoystickTests
{
    // The disc: centre (200, 500), radius 100.
    private static readonly Vector2 Centre = new(200, 500);

    /// <summary>
    /// The game clock is stopped, so these tests also show that the stick works while paused.
    /// </summary>
    private static (Screen Screen, Joystick Stick) Stick()
    {
        var screen = new Screen();
        Joystick stick = null!;
        screen.Open(e => stick = new SceneObject(e, "Joystick").AddComponent(new Joystick { Offset = new Vector2(100, 400), Size = new Vector2(200, 200) }));
        screen.Engine.Time.TimeScale = 0f;
        return (screen, stick);
    }

    private static float Horizontal(Screen s) => s.Engine.Input.GetAxis(InputSystem.Horizontal);

    private static float Vertical(Screen s) => s.Engine.Input.GetAxis(InputSystem.Vertical);

    // Pointer dragged to a window point, then the axes expected: up on screen is +Vertical, and the stick
    // never reaches past its rim.
    [Theory]
    [InlineData(200f, 500f, 0f, 0f)]
    [InlineData(250f, 500f, 0.5f, 0f)]
    [InlineData(300f, 500f, 1f, 0f)]
    [InlineData(200f, 450f, 0f, 0.5f)]
    [InlineData(200f, 700f, 0f, -1f)]
    [InlineData(400f, 300f, 0.7071f, 0.7071f)]
    [InlineData(0f, 500f, -1f, 0f)]
    public void Dragging_writes_the_axes_from_the_knob_and_letting_go_writes_zero(float x, float y, float horizontal, float vertical)
    {
        (Screen screen, Joystick stick) = Stick();

        // The drag has to start on the disc; the next frame may then take the pointer past the
        // rim. At (400, 300) the offset (200, -200) is cut to length 1, giving 0.7071 on both
        // axes.
        screen.Pointer(Centre, held: true);
        screen.Pointer(new Vector2(x, y), held: true);

        Assert.True(stick.IsDragged);
        Assert.Equal(horizontal, Horizontal(screen), 3);
        Assert.Equal(vertical, Vertical(screen), 3);
        // Compares lengths alone, so it holds whichever way up Value counts.
        Assert.Equal(new Vector2(horizontal, vertical).Length(), stick.Value.Length(), 3);

        screen.Pointer(new Vector2(x, y), held: false);

        Assert.False(stick.IsDragged);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(0f, Horizontal(screen));
        Assert.Equal(0f, Vertical(screen));
    }

    [Fact]
    public void Hiding_the_stick_mid_drag_lets_go_and_a_press_off_the_disc_leaves_the_axes_alone()
    {
        (Screen screen, Joystick stick) = Stick();
        screen.Pointer(Centre, held: true);
        screen.Pointer(new Vector2(300, 500), held: true);

        stick.SceneObject.SetActive(false);
        // Read before another frame runs: hiding clears the axis by itself.
        Assert.Equal(0f, Horizontal(screen));
        screen.Pointer(new Vector2(250, 500), held: true);
        Assert.False(stick.IsDragged);
        Assert.Equal(0f, Horizontal(screen));

        // Shown again: the corner of its square is off the disc, and what a script wrote stays.
        stick.SceneObject.SetActive(true);
        // Lets go first so that the next held frame is a new press. The corner is about 134 px
        // from the centre, outside the radius of 100.
        screen.Pointer(new Vector2(105, 405), held: false);
        screen.Engine.Input.SetVirtualAxis(InputSystem.Vertical, 0.25f);
        screen.Pointer(new Vector2(105, 405), held: true);
        screen.Pointer(new Vector2(120, 420), held: true);
        // The point (120, 420) is still about 113 px out. As no drag began, this release must not
        // write zero over the 0.25.
        screen.Pointer(new Vector2(120, 420), held: false);

        Assert.False(stick.IsDragged);
        Assert.Equal(0.25f, Vertical(screen));
    }
}
