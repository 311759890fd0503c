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
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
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

    [GlobalSetup]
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
        Renderer();
        Console.WriteLine($"// {_pond.LooseSticks} loose sticks; floor {_floor.Draws} draws; renderer {_renderer.DrawCalls} draw calls ({_renderer.OutOfView} props out of view), {_renderer.UploadedMeshes} meshes on the GPU");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _floor.Dispose();
        _renderer.Dispose();
        _pond.Close();
        Raylib.CloseWindow();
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
