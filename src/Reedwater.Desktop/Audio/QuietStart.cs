using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Reedwater.Desktop.Audio;

/// <summary>
/// Keeps a machine without sound from filling the player's console as the sound device is tried: the sound
/// library's error lines (dozens of "ALSA lib ..." on Linux) and raylib's own warning that no playback
/// device opened. The game says it once itself ("Audio device unavailable: sound is off"). Every other line
/// raylib writes reaches the console as before. Linux only: elsewhere nothing changes.
/// </summary>
internal static unsafe class QuietStart
{
    private const string NoDeviceWarning = "AUDIO: Failed to initialize playback device";

    private static nint s_setAlsaHandler;
    private static bool s_traceInstalled;

    /// <summary>Routes raylib's lines through our own writer, which leaves out the missing-device warning. Once a process.</summary>
    public static void InstallTrace()
    {
        if (s_traceInstalled || !OperatingSystem.IsLinux())
        {
            return;
        }

        s_traceInstalled = true;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Runs <paramref name="open"/> with the sound library's error lines silenced, and puts its own printing back after.</summary>
    public static T WhileOpening<T>(Func<T> open)
    {
        bool silenced = SetAlsaHandler(&Drop);
        try
        {
            return open();
        }
        finally
        {
            if (silenced)
            {
                SetAlsaHandler(null);
            }
        }
    }

    // The library's handler type is variadic; one that reads none of the extra arguments is called the same way on Linux.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }

    private static bool SetAlsaHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        if (s_setAlsaHandler == 0)
        {
            // The same library the sound device loads: one copy per process, one handler for both.
            if (!NativeLibrary.TryLoad("libasound.so.2", out nint library)
                || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out s_setAlsaHandler))
            {
                return false;
            }
        }

        return ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)s_setAlsaHandler)(handler) == 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        const int Size = 1024;
        byte* buffer = stackalloc byte[Size];
        int written = vsnprintf(buffer, Size, text, args);
        string message = written < 0 ? "" : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
        if (level == (int)TraceLogLevel.Warning && message.StartsWith(NoDeviceWarning, StringComparison.Ordinal))
        {
            return;
        }

        string prefix = level switch
        {
            (int)TraceLogLevel.Trace => "TRACE: ",
            (int)TraceLogLevel.Debug => "DEBUG: ",
            (int)TraceLogLevel.Info => "INFO: ",
            (int)TraceLogLevel.Warning => "WARNING: ",
            (int)TraceLogLevel.Error => "ERROR: ",
            (int)TraceLogLevel.Fatal => "FATAL: ",
            _ => "",
        };
        Console.Out.WriteLine(prefix + message);

        // raylib ends the process after a fatal line it prints itself; with our writer it would go on.
        if (level == (int)TraceLogLevel.Fatal)
        {
            Console.Out.Flush();
            exit(1);
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern void exit(int code);
}
