/*
 * Checks two native helpers on Linux and returns at once elsewhere. One test looks up symbols in
 * the shipped raylib library; the other installs the trace handler, provokes messages and compares
 * what reaches Console.Out, which it swaps for a string writer meanwhile.
 */
using Raylib_cs;
using Reedwater.Desktop;
using Reedwater.Desktop.Audio;

namespace Reedwater.Tests;

/// <summary>The small layers over raylib's native library that the desktop build leans on (Linux, where they act).</summary>
public class NativeLayerTests
{
    [Fact]
    public void The_symbol_reader_finds_the_window_layers_button_setter_in_the_shipped_library()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Dictionary<string, ulong> found = ElfSymbols.Read(library, ["PollInputEvents", "glfwSetMouseButtonCallback", "NoSuchFunction"]);

        // Ordinal order puts capital P before small g. The unknown name must be absent, not
        // present with a zero.
        Assert.Equal(["PollInputEvents", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.True(v > 0));

        // Not an ELF file at all: nothing, no throw.
        string text = Path.Combine(AppContext.BaseDirectory, "Reedwater.Tests.deps.json");
        Assert.Empty(ElfSymbols.Read(text, ["PollInputEvents"]));
    }

    [Fact]
    public void Raylibs_lines_still_reach_the_console_formatted_all_but_the_missing_sound_device()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        TextWriter before = Console.Out;
        var seen = new StringWriter();
        try
        {
            QuietStart.InstallTrace();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Console.SetOut(seen);
            Raylib.UnloadImage(Raylib.LoadImage("/no/such/reedwater/file.png"));
            Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device");
            Raylib.TraceLog(TraceLogLevel.Info, "below the level: not written");
        }
        finally
        {
            // Console.Out is shared by the whole process, so it is put back even when a call above
            // throws.
            Console.SetOut(before);
        }

        // The audio message is a warning too, so the level lets it pass: only the installed
        // handler can have dropped it.
        Assert.Equal("WARNING: FILEIO: [/no/such/reedwater/file.png] Failed to open file" + Environment.NewLine, seen.ToString());
    }
}
