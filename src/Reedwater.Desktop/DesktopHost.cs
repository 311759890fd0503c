using System.Numerics;
using Raylib_cs;
using Reedwater.Desktop.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Files;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
using Reedwater.Engine.Scripting;
using DisplayModes = Reedwater.Engine.UI.DisplayModes;
using ITextMeasure = Reedwater.Engine.UI.ITextMeasure;

namespace Reedwater.Desktop;

/// <summary>How a desktop run goes: how long, what input it plays and whether it keeps a picture of the end.</summary>
public sealed class DesktopOptions
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "Reedwater";

    /// <summary>End after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save a PNG of what the window shows at the end (absolute, or relative to the working folder).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Timed input played on top of the real devices.</summary>
    public InputScript? Script { get; init; }

    /// <summary>Called once the last frame has run, before the app's end destroys the objects.</summary>
    public Action<GameEngine>? BeforeShutdown { get; init; }

    /// <summary>Font file; the one shipped next to the executable by default.</summary>
    public string FontPath { get; init; } = GameFont.DefaultPath;

    /// <summary>
    /// Builds the game's first scene while the window opens. It runs on a worker thread, and nothing else touches
    /// the engine until it is done; the first frame waits for it. Null when the engine is ready already.
    /// </summary>
    public Action<GameEngine>? Install { get; init; }

    /// <summary>Lay text out with the window's font; false keeps the engine's own measures (a game played without a window, replayed in one).</summary>
    public bool LayoutWithFont { get; init; } = true;

    /// <summary>Wraps the window's devices, clock and renderer (a recording or a replay taps them here).</summary>
    public Func<LoopParts, LoopParts>? Plug { get; init; }

    /// <summary>Told each step of the start as it is done (window open, font ready, first frame shown ...).</summary>
    public Action<string>? Milestone { get; init; }
}

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The desktop platform: a resizable window capped at 60 frames per second, running the engine's
/// <see cref="HostLoop"/> with the real devices, the window's frame timer and the window's renderer.
/// </summary>
public static class DesktopHost
{
    /// <summary>Null when a window can be tried here; otherwise a sentence saying why not.</summary>
    public static string? WindowProblem() =>
        DisplayProbe.Problem() is { } problem ? $"Cannot open a window: {problem}; --headless runs without one" : null;

    /// <summary>The window's text measures without a window, so a game recorded in the window replays without one; null when the font cannot be read.</summary>
    public static ITextMeasure? TextMeasureWithoutWindow() => GameFont.MeasureOnly(GameFont.DefaultPath);

    /// <summary>The last run was asked for a screenshot and could not save it.</summary>
    public static bool ScreenshotFailed { get; private set; }

    /// <summary>Runs until the window closes, the game or the script quits, or the frame count is reached; then shuts the engine down and closes the window. Returns the frames run.</summary>
    public static int Run(GameEngine engine, DesktopOptions options)
    {
        if (WindowProblem() is { } problem)
        {
            throw new WindowUnavailableException(problem);
        }

        // The glyphs are drawn into their atlas, the sound device opens, and the game builds its first scene (and the
        // input its tables of keys), while the window opens: work on other threads that needs no window.
        QuietStart.InstallTrace();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Task<Atlas> glyphs = GameFont.Prepare(options.FontPath);
        Task<DesktopAudio?> sound = Task.Run(DesktopAudio.OpenDevice);
        Task<DeviceInput> install = Task.Run(() =>
        {
            options.Install?.Invoke(engine);
            return new DeviceInput();
        });
        // Opened hidden: a saved full screen is only known once the settings are read with the first scene, and
        // the window is shown in it from the start rather than windowed for a moment first.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DesktopOptions.Width, DesktopOptions.Height, DesktopOptions.Title);
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            GameFont.Discard(glyphs);
            WaitQuietly(install);
            CloseUnused(sound, null);
            throw new WindowUnavailableException("Cannot open a window (no OpenGL?); --headless runs without one");
        }

        options.Milestone?.Invoke("window open");
        PointerPresses.Install();
        ScreenshotFailed = false;
        ITextMeasure previousMeasure = engine.Gui.TextMeasure;
        GameFont? font = null;
        WindowRenderer? window = null;
        DesktopAudio? audio = null;
        try
        {
            Raylib.SetWindowMinSize(640, 360);
            SetIcon(engine);

            // Escape belongs to the game (pause); the window closes through its close button.
            Raylib.SetExitKey(KeyboardKey.Null);

            // The engine is the game's again from here on; a failed build ends the run as it would have before.
            DeviceInput devices = install.GetAwaiter().GetResult();
            options.Milestone?.Invoke("first scene built");
            ShowWindow(engine.Display);
            font = GameFont.Load(glyphs, options.FontPath, engine.Log);
            if (options.LayoutWithFont)
            {
                engine.Gui.TextMeasure = font;
            }

            options.Milestone?.Invoke("font ready");
            audio = DesktopAudio.Attach(engine, sound.GetAwaiter().GetResult());
            options.Milestone?.Invoke("sound device opened");
            window = new WindowRenderer(engine.Log, font);
            LoopParts parts = new(devices, WindowClock.Instance, window);
            parts = options.Plug?.Invoke(parts) ?? parts;
            var loop = new HostLoop(engine, parts.Devices, parts.Clock, parts.Renderer, options.Script);

            // The first frame is shown as soon as it is drawn; the frame-rate cap (60 a second unless the player picked another) paces the ones after it.
            int frames = 0;
            if (options.Frames is not <= 0 && loop.StepOne())
            {
                frames = 1;
                options.Milestone?.Invoke("first frame shown");
            }

            window.Paced = true;
            frames += loop.Run(options.Frames - frames);

            if (options.ScreenshotPath is { } path)
            {
                // The last frame drawn again, read back before it is shown.
                window.Draw(engine, () => ScreenshotFailed = !SaveScreenshot(path, engine.Log));
            }

            options.BeforeShutdown?.Invoke(engine);
            loop.Stop();
            options.Milestone?.Invoke("game shut down");
            return frames;
        }
        finally
        {
            WaitQuietly(install);
            engine.Gui.TextMeasure = previousMeasure;
            window?.Dispose();
            audio?.Dispose();
            CloseUnused(sound, audio);
            font?.Dispose();
            Raylib.CloseWindow();
            options.Milestone?.Invoke("window closed");
        }
    }

    // Borderless over the whole monitor while still hidden when the player left it so, then shown.
    private static void ShowWindow(DisplayModes display)
    {
        if (display.FullScreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>
    /// A small window with a short message and an OK button, for what a player must see before any game runs
    /// (the game is already open); it closes on OK, Enter, Escape or its close button. Nothing happens where no
    /// window can be opened: the console line said it already.
    /// </summary>
    public static void ShowNotice(string title, string message, int? frames = null)
    {
        if (WindowProblem() is not null)
        {
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(560, 200, title);
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        try
        {
            Raylib.SetTargetFPS(30);
            var ok = new Rectangle(230, 140, 100, 40);
            string[] lines = message.Split('\n');
            for (int frame = 0; frames is null || frame < frames; frame++)
            {
                if (Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape)
                    || (Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), ok)))
                {
                    break;
                }

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(22, 58, 72, 255));
                Raylib.DrawText(title, 24, 22, 28, new Color(250, 196, 84, 255));
                for (int i = 0; i < lines.Length; i++)
                {
                    Raylib.DrawText(lines[i], 24, 68 + (i * 26), 20, new Color(255, 253, 244, 255));
                }

                Raylib.DrawRectangleRounded(ok, 0.4f, 8, new Color(250, 196, 84, 255));
                Raylib.DrawText("OK", 263, 150, 22, new Color(70, 46, 20, 255));
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Closes a device that was opened but never handed to the engine (the run ended before).</summary>
    /// <summary>The duck on the pond in the title bar and the task bar; without the picture the window keeps the system's.</summary>
    private static unsafe void SetIcon(GameEngine engine)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "icon.png");
        if (!File.Exists(path))
        {
            engine.Log.Write($"No window icon: {path} is missing");
            return;
        }

        Image icon = Raylib.LoadImage(path);
        if (icon.Data == null)
        {
            engine.Log.Write($"No window icon: {path} cannot be read");
            return;
        }

        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private static void CloseUnused(Task<DesktopAudio?> sound, DesktopAudio? attached)
    {
        WaitQuietly(sound);
        if (attached is null && sound.IsCompletedSuccessfully)
        {
            sound.Result?.Dispose();
        }
    }

    /// <summary>Lets a build still running finish before the engine is left to its caller; what it threw is reported elsewhere or not at all.</summary>
    private static void WaitQuietly(Task work)
    {
        try
        {
            work.Wait();
        }
        catch (AggregateException)
        {
            // The window's own failure is the one to report.
        }
    }

    /// <summary>
    /// Asks for a PNG of the next frame drawn, handed to <paramref name="done"/> before that frame is shown (null when
    /// it could not be encoded). Nothing is called when no window is drawing.
    /// </summary>
    public static void CaptureNextFrame(Action<byte[]?> done) => Interlocked.Exchange(ref _capture, done);

    private static Action<byte[]?>? _capture;

    internal static Action<byte[]?>? TakeCapture() => Interlocked.Exchange(ref _capture, null);

    /// <summary>The frame drawn so far, read back and encoded as a PNG in memory; empty when it cannot be encoded.</summary>
    internal static byte[] EncodeScreen()
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        byte[] png;
        unsafe
        {
            int size = 0;
            byte* data;
            fixed (byte* kind = ".png\0"u8)
            {
                data = Raylib.ExportImageToMemory(image, (sbyte*)kind, &size);
            }

            png = data is null || size <= 0 ? [] : new ReadOnlySpan<byte>(data, size).ToArray();
            if (data is not null)
            {
                Raylib.MemFree(data);
            }
        }

        Raylib.UnloadImage(image);
        return png;
    }

    private static bool SaveScreenshot(string path, Log log)
    {
        // The picture is read back and encoded in memory, then written whole through the file layer: a full
        // disk or a folder that cannot be written is reported once and never leaves half a PNG behind.
        string full = Path.GetFullPath(path);
        byte[] png = EncodeScreen();
        if (png.Length == 0)
        {
            log.Write($"Screenshot could not be saved to {full}: the picture could not be encoded");
            return false;
        }

        var file = new SafeFile(full, "the screenshot", log.Write);
        if (!file.WriteAll(png))
        {
            // The file layer has said why, in one line.
            return false;
        }

        log.Write($"Screenshot saved to {full}");
        return true;
    }
}

/// <summary>The desktop's frame timer: the one real clock a run reads, for the length of each frame.</summary>
internal sealed class WindowClock : IFrameClock
{
    public static readonly WindowClock Instance = new();

    public float NextFrameTime() => Raylib.GetFrameTime();
}

/// <summary>Draws a frame into the window: the 3D scene, the navigation view, the widgets, then the GUI pass.</summary>
internal sealed class WindowRenderer : IFrameRenderer, IDisposable
{
    private readonly SceneRenderer _scene;
    private readonly GuiRenderer _gui;
    private readonly UiRenderer _ui;
    private readonly NavDebugRenderer _navigationView;

    public WindowRenderer(Log log, GameFont font)
    {
        _scene = new SceneRenderer(log);
        _gui = new GuiRenderer(font);
        _ui = new UiRenderer(_gui);
        _navigationView = new NavDebugRenderer(font);
    }

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void BeforeFrame(GameEngine engine)
    {
        DisplayModes display = engine.Display;
        if (engine.Input.GetKeyDown(Key.F11))
        {
            display.FullScreen = !display.FullScreen;
        }

        // Borderless over the whole monitor: no mode change, so it is quick and safe to undo.
        if (display.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (display.VSync != _vsync)
        {
            _vsync = display.VSync;
            if (_vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        // The first frame is shown as soon as it is drawn; the cap paces the ones after it.
        if (Paced && display.FrameCap != _frameCap)
        {
            _frameCap = display.FrameCap;
            Raylib.SetTargetFPS(_frameCap);
        }
    }

    /// <summary>Set once the first frame is shown: from then on the frame-rate cap holds.</summary>
    public bool Paced { get; set; }

    private bool _vsync = true;
    private int _frameCap = -1;

    public void Draw(GameEngine engine) => Draw(engine, null);

    /// <summary>Draws the frame; <paramref name="beforeShown"/> runs once it is drawn, before it is shown (a screenshot reads it back then).</summary>
    public void Draw(GameEngine engine, Action? beforeShown)
    {
        _navigationView.Update(engine);
        Raylib.BeginDrawing();
        _scene.Draw(engine);
        _navigationView.Draw(engine, _scene.LastCamera);
        _ui.Draw(engine.UI);
        _gui.Draw(engine.Gui.Commands);
        beforeShown?.Invoke();
        if (DesktopHost.TakeCapture() is { } capture)
        {
            byte[] png = DesktopHost.EncodeScreen();
            capture(png.Length > 0 ? png : null);
        }

        Raylib.EndDrawing();
    }

    public void Dispose() => _scene.Dispose();
}
