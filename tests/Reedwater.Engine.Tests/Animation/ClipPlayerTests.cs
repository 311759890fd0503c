/*
 * Plays short clips in a stepped world and checks clip time, the sampled pose and the clip's
 * events, which call methods by name on the behaviours beside the player. The clip writes its own
 * time into the object's x position, so a pose check is also a time check. Setup returns a player
 * that has been through one frame but is not yet playing; a test then calls Play and steps frames
 * of a known length. Listener records the calls in order, and its OnB hook lets a test stop or
 * start players while events are being run.
 */
using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Tests.Core;

namespace Reedwater.Engine.Tests.Animation;

public class ClipPlayerTests
{
    private sealed class Listener : Behaviour
    {
        public List<string> Heard { get; } = new();

        /// <summary>
        /// Runs inside the handler of event B, so whatever it does to a player happens in the
        /// middle of that frame's events.
        /// </summary>
        public Action? OnB { get; set; }

        public void A() => Heard.Add("A@" + GetComponent<ClipPlayer>()!.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

        public void C() => Heard.Add("C");

        // Private, like a scene-bound handler: still found by name.
        private void B()
        {
            Heard.Add("B");
            OnB?.Invoke();
        }
    }

    private sealed class Other : Behaviour
    {
        public int Calls { get; private set; }

        public void C() => Calls++;
    }

    // Slides the object along x by one unit per second of clip time.
    private static AnimationClip Slide(float length, bool loop = false, params (float Time, string Name)[] events)
    {
        // The pose depends on the time alone, so x shows the last time sampled, whatever frames
        // led there.
        var clip = new AnimationClip("slide", length, (t, time) => t.LocalPosition = new Vector3(time, 0f, 0f)) { Loop = loop };
        foreach ((float time, string name) in events)
        {
            clip.Events.Add(time, name);
        }

        return clip;
    }

    /// <summary>
    /// Builds one object with the player and a listener on it, since events look for their methods
    /// on the player's own object.
    /// </summary>
    private static (World W, ClipPlayer Player, Listener Listener) Setup(AnimationClip clip)
    {
        var w = new World();
        ClipPlayer player = null!;
        Listener listener = null!;
        w.Open(e =>
        {
            var obj = new SceneObject(e, "cloud");
            // Passing a ready instance gives the player its clip before it is attached.
            player = obj.AddComponent(new ClipPlayer { Clip = clip });
            listener = obj.AddComponent<Listener>();
        });
        w.Step();
        return (w, player, listener);
    }

    [Fact]
    public void Events_run_once_each_in_time_order_even_when_one_long_frame_passes_several()
    {
        // Added out of order on purpose: the clip keeps them sorted.
        var (w, player, listener) = Setup(Slide(0.5f, false, (0.08f, "C"), (0.02f, "A"), (0.05f, "B"), (0.4f, "C")));
        player.Play();
        Assert.Equal(0f, player.Transform.LocalPosition.X);

        // This one frame covers 0 to 0.1 and so passes 0.02, 0.05 and 0.08 together.
        w.Step(1, 0.1f);
        Assert.Equal(["A@0.10", "B", "C"], listener.Heard);
        Assert.Equal(0.1f, player.Transform.LocalPosition.X, 5);

        // Clip time reaches 0.3, still short of the last event at 0.4.
        w.Step(2, 0.1f);
        Assert.Equal(3, listener.Heard.Count);
        Assert.True(player.IsPlaying);

        // These two frames pass the event at 0.4 and reach the end at 0.5, where a clip that does
        // not loop stops and keeps its final time and pose.
        w.Step(2, 0.1f);
        Assert.Equal(["A@0.10", "B", "C", "C"], listener.Heard);
        Assert.False(player.IsPlaying);
        Assert.Equal(0.5f, player.Time);
        Assert.Equal(0.5f, player.Transform.LocalPosition.X, 5);

        w.Step(3, 0.1f);
        Assert.Equal(4, listener.Heard.Count);
    }

    [Fact]
    public void Play_again_rewinds_and_the_events_run_again()
    {
        var (w, player, listener) = Setup(Slide(0.2f, false, (0.05f, "C")));
        player.Play();
        w.Step(1, 0.1f);
        player.Play();
        // The rewind happens within Play itself, before another frame runs.
        Assert.Equal(0f, player.Time);
        w.Step(1, 0.1f);
        Assert.Equal(["C", "C"], listener.Heard);
    }

    [Fact]
    public void A_looping_clip_runs_its_events_on_every_lap_across_the_wrap()
    {
        var (w, player, listener) = Setup(Slide(0.15f, true, (0.0f, "A"), (0.12f, "C")));
        player.Play();
        // The first frame includes its starting point, so the event at exactly 0.0 runs.
        w.Step(1, 0.1f);
        Assert.Equal(["A@0.10"], listener.Heard);

        // 0.1 → 0.2 passes C at 0.12, wraps at 0.15, passes A at 0.0 of the next lap.
        w.Step(1, 0.1f);
        // A is heard at 0.05 because the time has already wrapped: 0.2 - 0.15 = 0.05.
        Assert.Equal(["A@0.10", "C", "A@0.05"], listener.Heard);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.05f, player.Time, 4);
    }

    [Fact]
    public void The_player_halts_while_the_time_scale_is_0_and_while_its_object_is_inactive()
    {
        var (w, player, listener) = Setup(Slide(1f, false, (0.05f, "C")));
        player.Play();
        w.Engine.Time.TimeScale = 0f;
        w.Step(10);
        Assert.Equal(0f, player.Time);
        Assert.Empty(listener.Heard);

        w.Engine.Time.TimeScale = 1f;
        player.SceneObject.SetActive(false);
        w.Step(10);
        Assert.Equal(0f, player.Time);

        // Activating the object is enough to go on from where it halted; Play is not called again.
        player.SceneObject.SetActive(true);
        // Six frames of the default step come to 0.1 s, which passes the event at 0.05 once.
        w.Step(6);
        Assert.Equal(0.1f, player.Time, 4);
        Assert.Equal(["C"], listener.Heard);
    }

    [Fact]
    public void An_event_reaches_every_behaviour_that_has_the_method_and_a_missing_one_is_logged()
    {
        var w = new World();
        ClipPlayer player = null!;
        Listener listener = null!;
        Other other = null!;
        w.Open(e =>
        {
            var obj = new SceneObject(e, "cloud");
            player = obj.AddComponent(new ClipPlayer { Clip = Slide(0.1f, false, (0.01f, "C"), (0.02f, "Nowhere")) });
            listener = obj.AddComponent<Listener>();
            other = obj.AddComponent<Other>();
        });
        w.Step();
        player.Play();
        w.Step(1, 0.05f);

        Assert.Equal(["C"], listener.Heard);
        // Both behaviours have a method C, so the single event calls each of them once.
        Assert.Equal(1, other.Calls);
        // The log line must name both the method and the object, so that a mistyped event can be
        // traced.
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("'Nowhere'", StringComparison.Ordinal) && l.Contains("cloud", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_event_that_stops_or_restarts_the_player_cuts_off_the_later_events_of_that_frame(bool restart)
    {
        // Both events fall inside the one 0.1 s frame below, so C would run too if B's handler did
        // not interfere.
        var (w, player, listener) = Setup(Slide(1f, false, (0.02f, "B"), (0.05f, "C")));
        listener.OnB = () =>
        {
            if (restart)
            {
                player.Play();
            }
            else
            {
                player.Stop();
            }
        };
        player.Play();
        w.Step(1, 0.1f);

        Assert.Equal(["B"], listener.Heard);
        Assert.Equal(restart, player.IsPlaying);
        // Play rewinds to 0, while Stop leaves the time where the frame had already taken it.
        Assert.Equal(restart ? 0f : 0.1f, player.Time, 4);
    }

    [Fact]
    public void A_player_started_by_an_earlier_players_event_moves_that_frame_and_one_started_by_a_later_players_waits()
    {
        var w = new World();
        ClipPlayer first = null!, middle = null!, last = null!;
        Listener listener = null!;
        w.Open(e =>
        {
            // Creation order matters here: players are moved in the order they were attached.
            first = new SceneObject(e, "first").AddComponent(new ClipPlayer { Clip = Slide(1f) });
            var obj = new SceneObject(e, "middle");
            middle = obj.AddComponent(new ClipPlayer { Clip = Slide(1f, events: (0.05f, "B")) });
            listener = obj.AddComponent<Listener>();
            last = new SceneObject(e, "last").AddComponent(new ClipPlayer { Clip = Slide(1f) });
        });
        w.Step();

        // In attach order: the middle one's event starts the last one (after it) and the first one (before it).
        listener.OnB = () =>
        {
            last.Play();
            first.Play();
        };
        middle.Play();
        // The first player is passed while still idle, the middle one moves and its event starts
        // both others, and the last one is reached afterwards and moves 0.1 in the same frame. The
        // first has to wait for the next frame.
        w.Step(dt: 0.1f);

        Assert.Equal(["B"], listener.Heard);
        Assert.Equal(0.1f, middle.Time, 4);
        Assert.Equal(0.1f, last.Time, 4);
        Assert.Equal(0f, first.Time);

        // Finished players rest; played again, they move again.
        w.Step(12, 0.1f);
        Assert.False(first.IsPlaying || middle.IsPlaying || last.IsPlaying);
        first.Play();
        w.Step(dt: 0.1f);
        Assert.Equal(0.1f, first.Time, 4);
        // The last player stays at its end time while the first one moves again.
        Assert.Equal(1f, last.Time);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        var (w, player, _) = Setup(Slide(1f));
        // The clip is taken away after attaching, so Play has nothing to start and must leave the
        // player idle without throwing.
        player.Clip = null;
        player.Play();
        w.Step();
        Assert.False(player.IsPlaying);
    }
}
