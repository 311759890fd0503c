using System.Runtime.InteropServices;

namespace Reedwater;

/// <summary>
/// The Windows build has no console of its own. Started from a console (cmd, PowerShell, a script), it writes its
/// log and messages there; output sent to a file or a pipe goes there already and is left alone.
/// </summary>
internal static class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            AttachConsole(ParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No console to be had: the log file still has every line.
        }
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
