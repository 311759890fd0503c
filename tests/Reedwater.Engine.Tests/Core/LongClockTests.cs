using System.Collections;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Core;

public class LongClockTests
{
    private const double TenDays = 10 * 24 * 3600;

    private sealed class Timers : Behaviour
    {
        public List<string> Fired { get; } = new();

        public void Start(float seconds)
        {
            Invoke(nameof(Rang), seconds);
            StartSequence(Wait(seconds));
        }

        private void Rang() => Fired.Add($"call {Time.GameTime:F3}");

        private IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Fired.Add($"sequence {Time.GameTime:F3}");
        }
    }

    [Fact]
    public void Ten_days_of_frames_keep_every_frame_and_physics_step_and_timers_still_ring_on_time()
    {
        var w = new World();
        Timers timers = null!;
        w.Open(e => timers = new SceneObject(e, "clock").AddComponent<Timers>());
        w.Step();
        Time time = w.Engine.Time;
        double start = time.GameTime;
        double fixedStart = time.FixedTime;

        // The clock alone, frame by frame, as the engine drives it (nothing else runs, or ten days would take hours).
        const int frames = (int)(TenDays * 60);
        long steps = 0;
        for (int i = 0; i < frames; i++)
        {
            time.Advance(World.Frame60);
            while (time.TryTakeStep())
            {
                steps++;
            }
        }

        // Every frame counted in full (a float clock stops near 6 days and runs slow long before).
        double elapsed = frames * (double)World.Frame60;
        Assert.InRange(elapsed, TenDays, TenDays + 0.1);
        Assert.Equal(elapsed, time.GameTime - start, 0.001);
        Assert.Equal(elapsed, time.UnscaledTime - start, 0.001);
        Assert.Equal(elapsed / time.FixedDeltaTime, steps, 1.0);
        Assert.Equal(elapsed, time.FixedTime - fixedStart, time.FixedDeltaTime);

        // Ten days in, half a second is still half a second.
        double armedAt = time.GameTime;
        timers.Start(0.5f);
        w.Step(29);
        Assert.Empty(timers.Fired);
        w.Step(1);
        string at = $"{armedAt + 30 * (double)World.Frame60:F3}";
        Assert.Equal([$"call {at}", $"sequence {at}"], timers.Fired.Order());
    }
}
