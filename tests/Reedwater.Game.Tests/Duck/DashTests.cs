/*
 * Checks the duck's dash from the shove to the button's face: a dash adds velocity along the
 * duck's facing and sets nextDash to the game time plus the cooldown, and the button and its gauge
 * follow from that. The tests open a DashQuackRig, dash by a direct call or through key, gamepad
 * or click, and read the body, the button and the quit statistics. The key and the gamepad button
 * dash on release, and the button shows the change in a later frame, so a step is needed between
 * the dash and a look at the button.
 */
using System.Numerics;
using Controllers;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Physics;
using Reedwater.Engine.UI;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;
using UI;

namespace Reedwater.Game.Tests.Duck;

[Collection(SharedStoreCollection.Name)]
public class DashTests
{
    // yaw of the duck in degrees, its mass, its drift before the dash
    public static TheoryData<float, float, Vector3> Shoves => new()
    {
        { 0f, 25f, Vector3.Zero },
        { 90f, 25f, new Vector3(0f, 0f, 2f) },
        { 225f, 25f, new Vector3(1f, 0f, -1f) },
        { 0f, 50f, Vector3.Zero },
    };

    /// <summary>
    /// The shove is 100 / mass along the facing, 4 for a mass of 25 and 2 for 50, and it is added
    /// to the drift. At a yaw of 90 the duck faces +x, so a drift of (0, 0, 2) becomes (4, 0, 2).
    /// </summary>
    [Theory]
    [MemberData(nameof(Shoves))]
    public void A_dash_shoves_the_duck_along_its_facing_by_100_over_its_mass(float yaw, float mass, Vector3 drift)
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        RigidBody body = rig.Pond.Duck.GetComponent<RigidBody>()!;
        body.Mass = mass;
        rig.Pond.Duck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        body.Velocity = drift;

        // No frame is played between the dash and the reading, so drag has not yet taken anything
        // from the velocity.
        rig.Dash.Dash();

        Vector3 expected = drift + rig.Pond.Duck.Transform.Forward * (100f / mass);
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"velocity {body.Velocity}, expected {expected}");
    }

    [Fact]
    public void A_dash_is_counted_heard_animated_and_seen_and_starts_the_cooldown()
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        AudioSource whoosh = rig.Sounds.Dash.GetComponent<AudioSource>()!;
        Assert.False(whoosh.IsPlaying);

        rig.Dash.Dash();

        Assert.True(whoosh.IsPlaying);
        Assert.True(rig.Pond.Duck.GetComponent<AnimationController>()!.IsTriggerSet(AnimationController.StringToHash("DoDash")));
        Assert.True(rig.Sounds.Holder.dashEffect.IsPlaying);
        // Game time has not moved since the dash, as no step ran, so the sum can be compared
        // exactly. The animation trigger above is likewise read before a frame could use it up.
        Assert.Equal(rig.GameTime + rig.Dash.cooldown, rig.Dash.nextDash);
        Assert.Equal(1, rig.Pond.QuitStatistics()["totalDash"]);
    }

    [Fact]
    public void At_level_start_the_dash_is_ready_and_its_gauge_empty()
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);

        Assert.Equal(0f, rig.Dash.nextDash);
        Assert.True(rig.DashFace.Interactable);
        Assert.Equal(0f, rig.DashGauge.FillAmount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void After_a_dash_the_button_is_blocked_for_the_cooldown_while_the_gauge_drains(float cooldown)
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        rig.Dash.cooldown = cooldown;
        game.FrameTime = 0.1f;
        Assert.True(game.RunUntil(() => rig.GameTime >= 10f, 200));
        // Frames of 0.05 s divide both cooldowns evenly, so one frame lands on the half: 0.5 s
        // left of 1, or 0.25 s left of 0.5. The sawHalf check depends on that.
        game.FrameTime = 0.05f;

        double tappedAt = rig.GameTime;
        rig.Tap(ControlsPanel.DashKey);
        // The moment of the dash is worked back from nextDash. The tap lasts three frames, 0.15 s,
        // which is why it has to fall within 0.2 s of the start.
        double dashedAt = rig.Dash.nextDash - cooldown;
        Assert.InRange(dashedAt, tappedAt, tappedAt + 0.2f);

        // The button reads the dash in the frame tick after it.
        game.Step();

        bool sawHalf = false;
        // Runs 0.2 s past the cooldown, so that the freed button and the empty gauge are seen as
        // well. The gauge should equal the share of the cooldown that is left, clamped to zero
        // once the time has passed.
        while (rig.GameTime < dashedAt + cooldown + 0.2f)
        {
            double left = dashedAt + cooldown - rig.GameTime;
            Assert.Equal(left < 0f, rig.DashFace.Interactable);
            Assert.Equal(Math.Clamp(left / cooldown, 0f, 1f), rig.DashGauge.FillAmount, 3);
            sawHalf |= Math.Abs(left - cooldown / 2f) < 0.01f && MathF.Abs(rig.DashGauge.FillAmount - 0.5f) < 0.01f;
            game.Step();
        }

        Assert.True(sawHalf);
        Assert.True(rig.DashFace.Interactable);
        Assert.Equal(0f, rig.DashGauge.FillAmount);
    }

    // Both dash upgrades take the cooldown of 1 to 0; a scene tuned lower would take it below.
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void Without_a_cooldown_the_gauge_stays_empty_and_every_release_dashes(float cooldown)
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        rig.Dash.cooldown = cooldown;
        for (int dash = 0; dash < 3; dash++)
        {
            // nextDash moves with each dash even when the cooldown is zero or negative, because
            // game time has moved on, so a changed value shows that this release dashed.
            double before = rig.Dash.nextDash;
            game.Input.Set(ControlsPanel.DashKey, true);
            game.Step();
            game.Input.Set(ControlsPanel.DashKey, false);
            game.Step();
            Assert.NotEqual(before, rig.Dash.nextDash);
            game.Step();
            Assert.True(rig.DashFace.Interactable);
            Assert.Equal(0f, rig.DashGauge.FillAmount);
        }

        Assert.Equal(3, rig.Pond.QuitStatistics()["totalDash"]);
    }

    [Fact]
    public void While_the_game_is_paused_the_cooldown_and_its_gauge_stand_still()
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        rig.Tap(ControlsPanel.DashKey);
        game.Step(10);
        float gauge = rig.DashGauge.FillAmount;
        // Ten frames at 60 a second use up 0.17 s of a cooldown of 1 s, so about 0.83 of the gauge
        // is left.
        Assert.InRange(gauge, 0.7f, 0.9f);

        game.Engine.Time.TimeScale = 0f;
        // 180 frames are three real seconds, well beyond the cooldown, so a cooldown that ran on
        // real time would have ended here.
        game.Step(180);
        Assert.False(rig.DashFace.Interactable);
        Assert.Equal(gauge, rig.DashGauge.FillAmount);

        game.Engine.Time.TimeScale = 1f;
        Assert.True(game.RunUntil(() => rig.DashFace.Interactable, 60));
    }

    // the control that dashes: a key or a gamepad button
    public static TheoryData<Key, GamepadButton> Controls => new()
    {
        { Key.LeftShift, GamepadButton.Unknown },
        { Key.Null, GamepadButton.RightFaceDown },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void The_dash_control_shows_the_press_and_dashes_on_release(Key key, GamepadButton pad)
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        Button face = rig.DashFace;

        Hold(game, key, pad, true);
        // Held for twelve frames, the control must not dash, and the tint has time to settle on
        // the pressed colour.
        game.Step(12);
        Assert.Equal(0f, rig.Dash.nextDash);
        Assert.Equal(face.PressedColor, face.Tint);

        Hold(game, key, pad, false);
        game.Step();
        Assert.True(rig.Dash.nextDash > rig.GameTime);
        Assert.Equal(1, rig.Pond.QuitStatistics()["totalDash"]);
    }

    [Fact]
    public void During_the_cooldown_neither_the_key_nor_a_click_dashes_and_the_face_shows_it()
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);
        rig.Tap(ControlsPanel.DashKey);
        double next = rig.Dash.nextDash;

        // Both this tap and the click after it fall within the cooldown. An unchanged nextDash
        // shows that neither of them dashed or restarted the wait.
        rig.Tap(ControlsPanel.DashKey);
        rig.Click(rig.DashFace);
        game.Step(6);
        Assert.Equal(next, rig.Dash.nextDash);
        Assert.Equal(ButtonState.Disabled, rig.DashFace.State);
        Assert.Equal(rig.DashFace.DisabledColor, rig.DashFace.Tint);

        Assert.True(game.RunUntil(() => rig.DashFace.Interactable, 90));
        rig.Click(rig.DashFace);
        Assert.True(rig.Dash.nextDash > next);
        Assert.Equal(2, rig.Pond.QuitStatistics()["totalDash"]);
    }

    [Fact]
    public void In_a_level_the_controls_show_their_keys_and_the_dash_key_shoves_the_duck()
    {
        using var game = new GameHarness();
        game.Step();
        game.PlayLevel(1);
        game.Step(2);
        SceneObject controls = game.Find(ControlsPanel.ControlsName);
        Assert.True(controls.ActiveInHierarchy);
        IEnumerable<string> texts = game.Engine.UI.Drawn.OfType<TextLabel>().Select(l => l.Text);
        Assert.Contains("Shift", texts);
        Assert.Contains("Space", texts);

        SceneObject duck = game.Find(ObjectNames.Duck);
        Vector3 facing = duck.Transform.Forward;
        game.Input.Set(Key.LeftShift, true);
        game.Step();
        game.Input.Set(Key.LeftShift, false);
        game.Step();

        float along = Vector3.Dot(duck.GetComponent<RigidBody>()!.Velocity, facing);
        // The upper bound is the full shove of 100 / mass with a little room for rounding; the
        // lower bound leaves room for what drag takes before the velocity is read.
        Assert.InRange(along, 3f, 100f / PlayerDuck.Mass + 0.01f);
    }

    /// <summary>
    /// Key.Null and GamepadButton.Unknown mark the device a row does not use. A gamepad is reported
    /// as connected just for the rows that press one of its buttons.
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
