using Raylib_cs;

namespace Reedwater.Bench.Floors;

/// <summary>
/// The floors the start-up benchmark measures the game against: "window" opens a bare 1280×720 raylib window
/// with the game's window flags, draws one cleared frame and closes it; "empty" does nothing at all.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "empty")
        {
            return 0;
        }

        if (args.Length != 1 || args[0] != "window")
        {
            Console.Error.WriteLine("usage: Reedwater.Bench.Floors window|empty");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Reedwater floor");
        if (!Raylib.IsWindowReady())
        {
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(150, 200, 230, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
