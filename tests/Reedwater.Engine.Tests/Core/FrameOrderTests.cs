/*
 * Pins the order in which one frame does its work, first as the list of system names and then as
 * the calls a behaviour sees. The second test lines up a physics step, a tick, a sequence, a
 * delayed call, a removal and a GUI pass in a single frame and reads them back from the World's
 * shared call list.
 */
using System.Collections;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void The_frame_runs_its_systems_in_the_declared_order()
    {
        var w = new World();

        Assert.Equal(
            ["time", "pointer", "physics", "frame ticks", "navigation", "sequences", "delayed calls", "animation", "audio", "scene loads", "destruction", "widgets", "gui pass"],
            w.Engine.Systems.Select(s => s.Name));
    }

    /// <summary>
    /// Adds a method that can be scheduled by name and writes to the same list as the probe's own
    /// calls, so their order can be compared.
    /// </summary>
    private sealed class Recorder : Probe
    {
        public void Due() => Calls.Add(Label + ".delayed call");
    }

    [Fact]
    public void Within_one_frame_steps_ticks_sequences_delayed_calls_removals_and_the_gui_pass_come_in_that_order()
    {
        var w = new World();
        Recorder r = null!;
        SceneObject victim = null!;
        w.Open(e =>
        {
            r = w.Add<Recorder>(new SceneObject(e, "r"), "R");
            victim = new SceneObject(e, "victim");
            w.Add<Probe>(victim, "V");
        });
        // Gets the first-frame Start calls out of the way before the frame under test.
        w.Step();

        IEnumerator Resumes()
        {
            yield return null;
            w.Calls.Add("R.sequence");
        }

        // The sequence yields once, so its entry is written when the frame under test resumes it.
        // The delayed call has no delay and falls due in that same frame.
        r.StartSequence(Resumes());
        r.Invoke(nameof(Recorder.Due), 0f);
        // Asks for the removal in the middle of the frame, yet OnDestroy must come after the
        // sequence and the delayed call.
        r.OnUpdate = () => w.Engine.Destroy(victim);
        w.Take();

        // One physics step's worth of frame, so the physics step lands in it.
        w.Step(dt: w.Engine.Time.FixedDeltaTime);

        // The victim's ticks are left out because only the place of its removal matters here.
        Assert.Equal(
            ["R.FixedUpdate", "R.Update", "R.sequence", "R.delayed call", "V.OnDestroy", "R.OnGUI"],
            w.Take().Where(c => !c.StartsWith("V.", StringComparison.Ordinal) || c == "V.OnDestroy"));
    }
}
