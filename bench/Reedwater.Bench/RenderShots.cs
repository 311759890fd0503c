using Raylib_cs;
using Reedwater.Desktop;

namespace Reedwater.Bench;

/// <summary>
/// Pictures of the held-still pond of <see cref="RenderBenchmarks"/> (with no extra sticks and with 1,000) at
/// 1280×720 and 1920×1080, drawn by the scene renderer and by the raw raylib floor, so that a change to the
/// renderer can be checked against the picture it drew before on exactly the same scene.
/// </summary>
internal static class RenderShots
{
    public static void Take(string folder)
    {
        Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DesktopOptions.Width, DesktopOptions.Height, "Reedwater render shots");
        foreach (int sticks in new[] { 0, 1000 })
        {
            var pond = new PondCrowd("shots", level: 1);
            pond.ScatterSticks(sticks);
            pond.KeepPeas(StickPondBenchmarks.PeasKept);
            pond.Frames(240);
            using (var renderer = new SceneRenderer(pond.Engine.Log))
            using (var floor = new RawRaylibFloor(pond.Engine))
            {
                foreach ((int width, int height) in new[] { (1280, 720), (1920, 1080) })
                {
                    Raylib.SetWindowSize(width, height);
                    for (int i = 0; i < 3; i++)
                    {
                        Raylib.BeginDrawing();
                        Raylib.EndDrawing();
                    }

                    Save(Path.Combine(folder, $"renderer-{sticks}-{height}.png"), () => renderer.Draw(pond.Engine));
                    Save(Path.Combine(folder, $"floor-{sticks}-{height}.png"), floor.DrawFrame);
                }
            }

            pond.Close();
        }

        Raylib.CloseWindow();
    }

    private static void Save(string path, Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        Console.WriteLine($"{path}: {image.Width}x{image.Height}");
    }
}
