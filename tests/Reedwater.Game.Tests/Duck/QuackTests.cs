/*
 * Drives the duck's quack through direct calls, keys, gamepad and button clicks, and checks its
 * effects on sticks, sound, animation, the cone collider, heat and the statistics. Each test
 * builds its own GameHarness and opens a DashQuackRig on it, then advances frames by hand with
 * Step or RunUntil. Heat ties the tests together: a quack adds it, frame ticks remove it, and too
 * much of it locks the button until it has drained to zero. Cooling counts frames while the cone
 * timer counts game time, so a paused game affects the two differently.
 */
using Controllers;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using UI;

namespace Reedwater.Game.Tests.Duck;

[Collection(SharedStoreCollection.Name)]
public class QuackTests
{
    [Fact]
    public void A_quack_is_counted_heard_animated_drops_every_carried_stick_and_opens_the_cone()
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        List<global::Props.StickTriggerEnter> sticks = rig.Pond.Carry(3);
        AudioSource sound = rig.Sounds.Quack.GetComponent<AudioSource>()!;

        // Called directly with no frame stepped afterwards, so the effects below must happen
        // inside the call. It also means no cooling tick has run, which is why the heat can be
        // compared exactly with HeatPerQuack.
        rig.Quack.Quack();

        Assert.Equal(0, rig.Pond.Carried.ChildCount);
        Assert.Equal(0, rig.Pond.Sticks.numberOfSticks);
        // The dropped sticks are the same objects, moved under LooseSticks rather than destroyed
        // and replaced.
        Assert.All(sticks, s => Assert.Same(rig.Pond.LooseSticks.Transform, s.Transform.Parent));
        Assert.True(sound.IsPlaying);
        Assert.True(rig.Pond.Duck.GetComponent<AnimationController>()!.IsTriggerSet(AnimationController.StringToHash("DoQuack")));
        Assert.True(rig.Quack.ConeCollider.Enabled);
        Assert.Equal(DuckActions.HeatPerQuack, rig.Quack.overHeat);
        Assert.Equal(1, rig.Pond.QuitStatistics()["totalQuack"]);
    }

    [Fact]
    public void With_nothing_in_it_the_cone_goes_off_after_a_fifth_of_a_second_of_game_time_paused_or_not()
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        game.FrameTime = 0.01f;
        rig.Quack.Quack();
        double quackedAt = rig.GameTime;

        // Ten frames of 0.01 s use up 0.1 s of game time. The 100 paused frames that follow add
        // none, so the cone must still be on after them.
        game.Step(10);
        game.Engine.Time.TimeScale = 0f;
        game.Step(100);
        Assert.True(rig.Quack.ConeCollider.Enabled);

        game.Engine.Time.TimeScale = 1f;
        // Stops half a frame short of ConeTime, so rounding in the summed frame times cannot
        // decide the result. The two steps after the loop then carry the clock past the limit.
        while (rig.GameTime <= quackedAt + QuackingBehaviour.ConeTime - 0.005f)
        {
            Assert.True(rig.Quack.ConeCollider.Enabled);
            game.Step();
        }

        game.Step(2);
        Assert.False(rig.Quack.ConeCollider.Enabled);
    }

    // frame time, time scale: cooling is per frame tick either way
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 20f, 1f)]
    [InlineData(1f / 60f, 0f)]
    public void Heat_cools_by_the_recovery_speed_every_frame_tick(float frameTime, float timeScale)
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        game.FrameTime = frameTime;
        game.Engine.Time.TimeScale = timeScale;
        rig.Quack.overHeat = 30f;

        game.Step(20);

        // Frame time is absent from the expected value: 20 frames remove 20 times HeatRecovery
        // whether a frame lasts 1/60 s or 1/20 s, and also at time scale 0.
        Assert.Equal(30f - 20 * DuckActions.HeatRecovery, rig.Quack.overHeat, 3);
        // The gauge treats a heat of 100 as full, so a heat of 25 would fill a quarter of it.
        Assert.Equal(rig.Quack.overHeat / 100f, rig.HeatGauge.FillAmount, 4);
    }

    [Fact]
    public void The_third_quick_quack_locks_the_button_until_the_heat_is_back_at_zero()
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        Button face = rig.QuackFace;

        rig.Tap(ControlsPanel.QuackKey);
        rig.Tap(ControlsPanel.QuackKey);
        Assert.False(rig.Quack.isRecovering);
        Assert.True(face.Interactable);
        Assert.Equal(new Color(1f, 0f, 0f, 0.75f), rig.HeatGauge.Color);
        Assert.False(rig.HeatGauge.Striped);

        rig.Tap(ControlsPanel.QuackKey);
        // The extra frame lets the button and gauge take up the locked state before they are
        // checked.
        game.Step();
        Assert.True(rig.Quack.isRecovering);
        Assert.False(face.Interactable);
        Assert.Equal(1f, rig.HeatGauge.FillAmount);
        Assert.Equal(new Color(1f, 0f, 0f, 0.88f), rig.HeatGauge.Color);
        Assert.True(rig.HeatGauge.Striped);

        // Locked: neither the key nor a click quacks, however far the heat has fallen.
        rig.Tap(ControlsPanel.QuackKey);
        rig.Click(face);
        // RunUntil gets a limit of 600 frames, so heat that never falls fails the assertion
        // instead of hanging the test. The next tap then shows that a low heat alone does not
        // unlock the button.
        Assert.True(game.RunUntil(() => rig.Quack.overHeat < 40f, 600));
        rig.Tap(ControlsPanel.QuackKey);
        Assert.True(rig.Quack.isRecovering);
        Assert.False(face.Interactable);

        Assert.True(game.RunUntil(() => rig.Quack.overHeat == 0f, 600));
        game.Step();
        Assert.False(rig.Quack.isRecovering);
        Assert.True(face.Interactable);
        Assert.Equal(new Color(1f, 0f, 0f, 0.75f), rig.HeatGauge.Color);
        // Only the first three taps count; the two taps and the click made while locked add
        // nothing.
        Assert.Equal(3, rig.Pond.QuitStatistics()["totalQuack"]);
    }

    [Fact]
    public void A_locked_button_goes_on_cooling_and_unlocks_while_the_game_is_paused()
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        // Starting at 90 lets a single quack reach the lock, without the three quick taps.
        rig.Quack.overHeat = 90f;
        rig.Quack.Quack();
        game.Step();
        Assert.False(rig.QuackFace.Interactable);

        game.Engine.Time.TimeScale = 0f;
        Assert.True(game.RunUntil(() => rig.QuackFace.Interactable, 400));
        Assert.Equal(0f, rig.Quack.overHeat);
    }

    // the control that quacks: a key or a gamepad button
    public static TheoryData<Key, GamepadButton> Controls => new()
    {
        { Key.Space, GamepadButton.Unknown },
        { Key.Null, GamepadButton.RightFaceLeft },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void The_quack_control_shows_the_press_and_quacks_on_release(Key key, GamepadButton pad)
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        Button face = rig.QuackFace;

        // Twelve frames give the button's tint time to settle on the pressed colour. The heat
        // stays at zero throughout, which shows that holding the control does not quack.
        Hold(game, key, pad, true);
        game.Step(12);
        Assert.Equal(0f, rig.Quack.overHeat);
        Assert.Equal(face.PressedColor, face.Tint);

        Hold(game, key, pad, false);
        game.Step();
        Assert.True(rig.Quack.overHeat > 0f);

        game.Step(12);
        Assert.Equal(face.NormalColor, face.Tint);
    }

    [Fact]
    public void A_click_on_the_quack_button_quacks()
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);

        rig.Click(rig.QuackFace);

        Assert.True(rig.Quack.overHeat > 0f);
        Assert.Equal(1, rig.Pond.QuitStatistics()["totalQuack"]);
    }

    /// <summary>
    /// Sets whichever control the test case names. Key.Null and GamepadButton.Unknown mark the
    /// device that is not in use, and HasGamepad is switched on only for the gamepad case, so the
    /// keyboard case leaves it untouched.
    /// </summary>
    private static void Hold(GameHarness game, Key key, GamepadButton pad, bool down)
    {
        if (key != Key.Null)
        {
            game.Input.Set(key, down);
        }

        if (pad != GamepadButton.Unknown)
        {
            game.Input.HasGamepad = true;
            game.Input.Set(pad, down);
        }
    }
}
