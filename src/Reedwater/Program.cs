/*
 * Attaches the parent's console before the launcher runs, then returns its exit code.
 */
namespace Reedwater;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        int code = Launcher.Run(args);
        StartupTrace.Mark("Main returns");
        return code;
    }
}
