using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Reedwater.Desktop;

namespace Reedwater.Bench;

/// <summary>
/// Level 1 with 1,000 loose sticks, played for a few seconds and then held still, drawn by the game's scene
/// renderer, against its floor in the same run: raw raylib drawing the same meshes with the same shader,
/// lighting and matrices. At 1280×720 the frame as the game opens it; at 320×180 the same scene with few
/// pixels to fill, so that the cost of sending the draws shows. Needs a display: under a virtual screen, run it
/// with <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>.
/// </summary>
/// <remarks>
/// The allocation column counts every thread of the process; the setup line gives the renderer's own bytes per
/// frame, counted on the drawing thread over 120 frames. On a shared machine the load moves between the floor's
/// run and the renderer's, so the renderer's setup also times the two in turns, frame by frame, and prints
/// the medians and their ratio: that pairing is the ratio to trust.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 20)]
public class RenderBenchmarks
{
    private PondCrowd _pond = null!;
    private SceneRenderer _renderer = null!;
    private RawRaylibFloor _floor = null!;

    [Params(1000)]
    public int Sticks { get; set; }

    /// <summary>Window width; the height is 9/16 of it.</summary>
    [Params(1280, 320)]
    public int Width { get; set; }

    [GlobalSetup(Target = nameof(Floor))]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Width * 9 / 16, "Reedwater render bench");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("no window: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        }

        _pond = new PondCrowd("render", level: 1);
        _pond.ScatterSticks(Sticks);
        _pond.KeepPeas(StickPondBenchmarks.PeasKept);
        _pond.Frames(240);
        _renderer = new SceneRenderer(_pond.Engine.Log);
        _floor = new RawRaylibFloor(_pond.Engine);
        for (int i = 0; i < 10; i++)
        {
            Renderer();
        }

        const int frames = 120;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            Renderer();
        }

        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine($"// {Width}x{Width * 9 / 16}, {_pond.LooseSticks} loose sticks; floor {_floor.DrawCalls} draw calls ({_floor.OutOfView} out of view, {_floor.Draws} with particles); renderer {_renderer.DrawCalls} draw calls ({_renderer.OutOfView} props out of view), {_renderer.UploadedMeshes} meshes on the GPU, {bytes:F1} B a frame");
    }

    [GlobalSetup(Target = nameof(Renderer))]
    public void SetupPaired()
    {
        Setup();
        const int pairs = 200;
        double[] floor = new double[pairs], renderer = new double[pairs], ratios = new double[pairs];
        for (int i = 0; i < pairs; i++)
        {
            // Turn about who goes first, so neither always meets the other's leftovers.
            if (i % 2 == 0)
            {
                floor[i] = Timed(Floor);
                renderer[i] = Timed(Renderer);
            }
            else
            {
                renderer[i] = Timed(Renderer);
                floor[i] = Timed(Floor);
            }

            ratios[i] = renderer[i] / floor[i];
        }

        double floorMedian = Median(floor), rendererMedian = Median(renderer);
        Console.WriteLine($"// {Width}x{Width * 9 / 16} paired, {pairs} frames each in turns: floor median {floorMedian:F2} ms, renderer median {rendererMedian:F2} ms, ratio of medians {rendererMedian / floorMedian:F2}, median of ratios {Median(ratios):F2}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _floor.Dispose();
        _renderer.Dispose();
        _pond.Close();
        Raylib.CloseWindow();
    }

    private static double Timed(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Median(double[] values)
    {
        double[] sorted = [.. values.Order()];
        return sorted[sorted.Length / 2];
    }

    [Benchmark(Baseline = true, Description = "raw raylib, same draws")]
    public void Floor()
    {
        Raylib.BeginDrawing();
        _floor.DrawFrame();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "scene renderer")]
    public void Renderer()
    {
        Raylib.BeginDrawing();
        _renderer.Draw(_pond.Engine);
        Raylib.EndDrawing();
    }
}
