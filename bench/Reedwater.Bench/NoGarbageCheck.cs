using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;

namespace Reedwater.Bench;

/// <summary>
/// The guard CI runs for play without garbage. Each level is entered, left to settle, and played twice over for
/// a few thousand frames (the half hour's swimming, dashing and quacking, deaths and returns included). The
/// first round warms up: what happens once in a level's life (the physics library growing its lists on a first
/// crowd, a screen shown for the first time) allocates there. In the second round the bytes every frame
/// allocates on the game's thread are counted; frames just after a scene load are not play and are left out.
/// Any counted frame that allocates fails the check, naming the level, the frame and the bytes, so a routine
/// turned back into allocating code shows at once. Not a timing: the count is exact on any machine.
/// </summary>
internal static class NoGarbageCheck
{
    public const int DefaultFrames = 6000;

    // Frames a level gets to settle after its load (and after any load the game makes itself) before counting.
    private const int SettleFrames = 120;

    /// <summary>Plays each level; returns 0 when no counted frame allocated, 1 otherwise.</summary>
    public static int Run(int frames, int[] levels)
    {
        int failed = 0;
        foreach (int level in levels)
        {
            failed += Level(level, frames) ? 0 : 1;
        }

        Console.WriteLine(failed == 0 ? "no garbage: every counted play frame allocated nothing" : $"no garbage: FAILED on {failed} of {levels.Length} levels");
        return failed == 0 ? 0 : 1;
    }

    private static bool Level(int level, int frames)
    {
        var world = new BenchWorld($"nogarbage-{level}", HeadlessHost.DefaultFrameTime);
        HeadlessHost host = world.Host;
        GameEngine engine = world.Engine;
        world.EnterLevel(level, () => host.StepOne());

        int sinceLoad = 0;
        engine.Scenes.SceneLoaded += _ => sinceLoad = 0;
        long bytes = 0, worst = 0;
        int allocating = 0, counted = 0, firstFrame = -1, deaths = 0;
        bool wasDead = false;
        int countFrom = SettleFrames + frames;
        for (int frame = 0; frame < countFrom + frames; frame++)
        {
            HalfHourBenchmarks.Play(host, frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepOne();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;

            bool dead = LevelPlay.DeathScreenUp(engine);
            deaths += dead && !wasDead && frame >= countFrom ? 1 : 0;
            wasDead = dead;

            // A pause card or a death screen: the player goes on, as in the half hour.
            if (engine.Time.TimeScale == 0f)
            {
                PondCrowd.Resume(engine);
            }

            if (sinceLoad++ < SettleFrames || frame < countFrom)
            {
                continue;
            }

            counted++;
            if (made > 0)
            {
                allocating++;
                bytes += made;
                worst = Math.Max(worst, made);
                firstFrame = firstFrame < 0 ? frame - countFrom : firstFrame;
            }
        }

        world.Close();
        string verdict = allocating == 0 ? "ok" : $"FAILED: {allocating} frames allocated {bytes} B, worst {worst} B, the first {firstFrame} frames into the count";
        Console.WriteLine($"level {level}: {counted} play frames counted ({deaths} deaths among them), {verdict}");
        return allocating == 0;
    }
}
