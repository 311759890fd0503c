using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Reedwater.Desktop;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Files;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;
using Color = Reedwater.Engine.Maths.Color;

namespace Reedwater;

/// <summary>
/// Problem reports: one file in the data folder's <c>reports/</c> holding the recording so far, the log, the settings,
/// the save file, a picture of the window and the build and system. F8 or the pause menu's button asks for one; the
/// first behaviour exception of a run and an exception out of the frame loop write one by themselves.
/// </summary>
internal sealed class ProblemReports(GameEngine engine, string dataDirectory, bool headless)
{
    public const string Folder = "reports";
    public const string DataFolderPlaceholder = "<data folder>";
    public const int KeepReports = 20;
    public const long ReportsCap = 128L * 1024 * 1024;

    private const int MessageFrames = 8 * 60;

    private bool _automaticDone;
    private string? _message;
    private int _messageFrames;

    public RecordingTap? Recording { get; set; }

    /// <summary>Where the first report the game wrote by itself went; null while there is none.</summary>
    public string? AutomaticSaved { get; private set; }

    /// <summary>Where the last report went; null until one is saved.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>After each frame: a report asked for, or the first behaviour exception; then the note of where the last one went.</summary>
    public void AfterFrame(GameEngine frame)
    {
        bool asked = frame.ProblemReports().Take() | frame.Input.GetKeyDown(Key.F8);
        if (asked)
        {
            Request("the player asked for it", automatic: false);
        }
        else if (frame.ExceptionCount > 0 && !_automaticDone)
        {
            Request($"a behaviour threw an exception: {LastException(frame)}", automatic: true);
        }

        if (_messageFrames > 0 && _message is not null)
        {
            _messageFrames--;
            float scale = frame.Gui.Scale;
            Vector2 size = frame.Gui.TextMeasure.Measure(_message, 20f * scale);
            Rect box = ReportNotice.Box(frame.Gui.ScreenSize, scale, size, ReportNotice.Top(frame));
            frame.Gui.RoundedBox(box, Color.FromBytes(16, 40, 52, 220), 10f * scale);
            frame.Gui.Text(_message, new Vector2(box.X + 16f * scale, box.Y + 10f * scale), 20f * scale, Color.FromBytes(240, 244, 236));
        }
    }

    /// <summary>Takes the recording so far and, where a window draws, a picture of this frame; the report is saved once the picture is in.</summary>
    public void Request(string reason, bool automatic)
    {
        if (automatic)
        {
            _automaticDone = true;
        }

        byte[]? recording = Recording?.Writer.Snapshot(StateHash.Value(engine), RecordingEnd.Snapshot);
        if (headless)
        {
            Save(reason, recording, null, automatic);
        }
        else
        {
            DesktopHost.CaptureNextFrame(png => Save(reason, recording, png, automatic));
        }
    }

    /// <summary>Writes the report whole (a new file renamed into place); a failure is said once in the log and the game goes on.</summary>
    public void Save(string reason, byte[]? recording, byte[]? screenshot, bool automatic)
    {
        string folder = Path.Combine(dataDirectory, Folder);
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            RecordingFolder.Prune(folder, "report-*.zip", KeepReports - 1, ReportsCap);
            path = RecordingFolder.NewName(folder, "report-", ".zip");
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            engine.Log.Write($"Cannot save a problem report in {folder}: {e.Message}");
            return;
        }

        byte[] zip;
        using (var bytes = new MemoryStream())
        {
            using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
            {
                Add(archive, "about.txt", Encoding.UTF8.GetBytes(About(reason)));
                Add(archive, "reedwater.log", Encoding.UTF8.GetBytes(Private(string.Join('\n', engine.Log.Lines)) + "\n"));
                if (recording is not null)
                {
                    Add(archive, "recording.rwr", recording);
                }

                foreach (string name in new[] { Reedwater.Game.Save.SaveFile.FileName, Sound.SoundSettings.FileName })
                {
                    if (ReadShared(Path.Combine(dataDirectory, name)) is { } content)
                    {
                        Add(archive, name, content);
                    }
                }

                if (screenshot is not null)
                {
                    Add(archive, "screenshot.png", screenshot);
                }
            }

            zip = bytes.ToArray();
        }

        var file = new SafeFile(path, "the problem report", engine.Log.Write);
        if (!file.WriteAll(zip))
        {
            return;
        }

        LastSaved = path;
        if (automatic)
        {
            AutomaticSaved ??= path;
        }

        engine.Log.Write($"Problem report saved to {path} ({(automatic ? reason : "asked for")}): attach it when you tell us about the problem");
        _message = $"Problem report saved to {path}: attach it when you tell us about the problem";
        _messageFrames = MessageFrames;
    }

    /// <summary>A file's bytes as they are now, even while the game holds it open; null when it is missing or unreadable.</summary>
    public static byte[]? ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > 64L * 1024 * 1024)
            {
                return null;
            }

            var content = new byte[stream.Length];
            stream.ReadExactly(content);
            return content;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static void Add(ZipArchive archive, string name, byte[] content)
    {
        ZipArchiveEntry entry = archive.CreateEntry(name, CompressionLevel.Optimal);
        using Stream stream = entry.Open();
        stream.Write(content);
    }

    private static string LastException(GameEngine frame)
    {
        for (int i = frame.Log.Lines.Count - 1; i >= 0; i--)
        {
            string line = frame.Log.Lines[i];
            if (line.Contains("Exception in ", StringComparison.Ordinal))
            {
                return line.Length <= 200 ? line : line[..200] + "...";
            }
        }

        return "(see the log)";
    }

    /// <summary>The data folder and the home folder as placeholders: the player's name stays out of the report.</summary>
    private string Private(string text)
    {
        text = WholePath(dataDirectory).Replace(text, DataFolderPlaceholder);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 ? WholePath(home).Replace(text, "~") : text;
    }

    // A folder's path where it stands whole: "/home/ann/pond" is not the start of "/home/ann/ponder".
    private static Regex WholePath(string path) =>
        new(Regex.Escape(Path.TrimEndingDirectorySeparator(path)) + @"(?=[/\\\s,:;'""()]|$)", RegexOptions.CultureInvariant | RegexOptions.Multiline);

    private string About(string reason)
    {
        var text = new StringBuilder();
        text.Append(BuildInfo.Describe(BuildInfo.Version, BuildInfo.Id)).Append('\n');
        text.Append("Why: ").Append(Private(reason)).Append('\n');
        text.Append("When: frame ").Append(engine.Time.FrameCount.ToString(CultureInfo.InvariantCulture))
            .Append(", ").Append(engine.Time.UnscaledTime.ToString("0.0", CultureInfo.InvariantCulture)).Append(" s into the game\n");
        text.Append("Scene: ").Append(engine.Scenes.ActiveScene.Name).Append('\n');
        text.Append("Screen: ").Append(engine.Gui.ScreenSize.X.ToString(CultureInfo.InvariantCulture)).Append(" x ")
            .Append(engine.Gui.ScreenSize.Y.ToString(CultureInfo.InvariantCulture)).Append(headless ? " (headless)\n" : "\n");
        text.Append("System: ").Append(RuntimeInformation.OSDescription).Append(", ").Append(RuntimeInformation.OSArchitecture)
            .Append(", ").Append(Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture)).Append(" cores, ")
            .Append(RuntimeInformation.FrameworkDescription).Append('\n');
        text.Append("Data folder: ").Append(DataFolderPlaceholder).Append('\n');
        text.Append("Replay: Reedwater --replay recording.rwr (on the same build)\n");
        return text.ToString();
    }
}

/// <summary>
/// A fault made on purpose, for the tests of the crash reports: <c>REEDWATER_TEST_FAULT=behaviour:N</c> makes a
/// behaviour throw on frame N, <c>loop:N</c> throws out of the frame loop after frame N. Unset, nothing changes.
/// </summary>
internal static class TestFault
{
    public const string Variable = "REEDWATER_TEST_FAULT";

    public static LoopParts Wrap(GameEngine engine, LoopParts parts)
    {
        string? value = Environment.GetEnvironmentVariable(Variable);
        if (value is null || value.Split(':') is not [var kind, var frameText]
            || !int.TryParse(frameText, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame <= 0)
        {
            return parts;
        }

        if (kind == "behaviour")
        {
            var holder = new SceneObject(engine, "TestFault");
            holder.AddComponent(new FaultyBehaviour { frame = frame });
            engine.DontDestroyOnLoad(holder);
            return parts;
        }

        return kind == "loop" ? parts with { Renderer = new FaultyRenderer(parts.Renderer, frame) } : parts;
    }

    private sealed class FaultyBehaviour : Behaviour
    {
        public int frame;

        protected override void Update()
        {
            if (Engine.Time.FrameCount == frame)
            {
                throw new InvalidOperationException($"a fault made on purpose on frame {frame}");
            }
        }
    }

    private sealed class FaultyRenderer(IFrameRenderer inner, int frame) : IFrameRenderer
    {
        public Vector2 ScreenSize => inner.ScreenSize;

        public bool CloseRequested => inner.CloseRequested;

        public void BeforeFrame(GameEngine engine) => inner.BeforeFrame(engine);

        public void Draw(GameEngine engine)
        {
            inner.Draw(engine);
            if (engine.Time.FrameCount == frame)
            {
                throw new InvalidOperationException($"a fault out of the frame loop made on purpose after frame {frame}");
            }
        }
    }
}
