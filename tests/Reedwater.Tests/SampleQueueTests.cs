using Reedwater.Desktop.Audio;

namespace Reedwater.Tests;

public sealed class SampleQueueTests
{
    public static TheoryData<string> Breaks => new() { "runs dry", "skips ahead" };

    // A long frame empties the queue, or a burst after it overfills it: either way the sound must ease, not jump.
    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_break_in_the_sound_eases_out_and_back_in_instead_of_clicking(string how)
    {
        var queue = new SampleQueue(capacity: 1024, prime: 64, maxQueued: 256);
        var heard = new List<float>();
        float[] tone = Enumerable.Range(0, 1000).Select(i => 0.5f + 0.001f * (i % 3)).ToArray();
        var buffer = new float[100];

        queue.Write(tone.AsSpan(0, 250));
        Listen(2);
        if (how == "runs dry")
        {
            Listen(2);
            queue.Write(tone.AsSpan(0, 100));
        }
        else
        {
            // What the skip lands on is far from what was playing.
            queue.Write(tone.Select(x => -x).ToArray().AsSpan(0, 400));
        }

        Listen(3);

        float largest = 0f;
        for (int i = 1; i < heard.Count; i++)
        {
            largest = Math.Max(largest, Math.Abs(heard[i] - heard[i - 1]));
        }

        Assert.True(largest <= 1f / SampleQueue.EaseSamples + 0.003f, $"a step of {largest}");
        Assert.True(queue.Underruns > 0 || how != "runs dry");
        Assert.Contains(heard, s => s > 0.49f);

        void Listen(int reads)
        {
            for (int r = 0; r < reads; r++)
            {
                queue.Read(buffer);
                heard.AddRange(buffer);
            }
        }
    }
}
