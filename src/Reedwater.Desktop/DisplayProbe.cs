using System.Runtime.InteropServices;

namespace Reedwater.Desktop;

/// <summary>
/// Tells whether a window can be opened at all. raylib does not survive a failed start of its window
/// system (it goes on and crashes), so on Linux the X display is tried first. The connection that answered is
/// held until <see cref="Release"/>: an X server left with no client resets itself (Xvfb does), and the
/// window's own connection would wait tens of milliseconds for that.
/// </summary>
internal static partial class DisplayProbe
{
    private static IntPtr s_held;

    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || s_held != IntPtr.Zero)
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "there is no display (DISPLAY is not set)";
        }

        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return $"the display {display} cannot be reached";
            }

            if (Interlocked.CompareExchange(ref s_held, connection, IntPtr.Zero) != IntPtr.Zero)
            {
                _ = XCloseDisplay(connection);
            }

            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    /// <summary>Lets the probe's connection go, once the window has its own (or could not get one).</summary>
    public static void Release()
    {
        IntPtr held = Interlocked.Exchange(ref s_held, IntPtr.Zero);
        if (held != IntPtr.Zero)
        {
            _ = XCloseDisplay(held);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
