/*
 * Hands the launcher's exit code to the system after tracing its return.
 */
namespace Reedwater;

public static class Program
{
    public static int Main(string[] args)
    {
        int code = Launcher.Run(args);
        StartupTrace.Mark("Main returns");
        return code;
    }
}
