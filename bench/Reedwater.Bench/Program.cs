using System.Globalization;
using BenchmarkDotNet.Running;

namespace Reedwater.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher, or with "play [minutes] [seeds] [levels]" a scripted play of the levels
    /// (seeds and levels comma-separated, e.g. "play 15 1,2,3,4 1,2,3"; "deaths" after them lists every death), with "music [seeds]" the frames music might hold up at a real 60 per second, with "early [seconds] [seeds] [levels]" straight swims from each level's start eight ways round and the deaths they meet, with "paced [seconds] [levels] [cold]" each level's frame times at a real 60 per second (the code readied first as the game does, unless "cold"), with "crowd [beavers]" the crowd's frame against its floor at growing sizes, with "sticks [counts]" loose sticks' frame and first frame against the floor at growing numbers, or with "shots FOLDER" pictures of the renderer's scene (needs a display),
    /// or with "nogarbage [frames] [levels]" the check that play allocates nothing (exit code 1 when a play frame does).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "nogarbage")
        {
            int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : NoGarbageCheck.DefaultFrames;
            int[] levels = args.Length > 2 ? Numbers(args[2]) : [1, 2, 3];
            return NoGarbageCheck.Run(frames, levels);
        }

        if (args.Length > 0 && args[0] == "play")
        {
            float minutes = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 15f;
            int[] seeds = args.Length > 2 ? Numbers(args[2]) : [1, 2, 3, 4];
            int[] levels = args.Length > 3 ? Numbers(args[3]) : [1, 2, 3];
            LevelPlay.PlayAll(minutes, seeds, levels, args.Length > 4 && args[4] == "deaths");
            return 0;
        }

        if (args.Length > 0 && args[0] == "early")
        {
            float seconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 20f;
            LevelPlay.FirstSwims(seconds, args.Length > 2 ? Numbers(args[2]) : [1, 2, 3, 4], args.Length > 3 ? Numbers(args[3]) : [1, 2, 3]);
            return 0;
        }

        if (args.Length > 0 && args[0] == "paced")
        {
            float seconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 60f;
            PacedLevels.Run(seconds, args.Length > 2 ? Numbers(args[2]) : [1, 2, 3], warm: !(args.Length > 3 && args[3] == "cold"));
            return 0;
        }

        if (args.Length > 0 && args[0] == "crowd")
        {
            CrowdSweep.Run(args.Length > 1 ? Numbers(args[1]) : [10, 30, 100, 300, 1000]);
            return 0;
        }

        if (args.Length > 0 && args[0] == "sticks")
        {
            StickSweep.Run(args.Length > 1 ? Numbers(args[1]) : [100, 1000, 10000, 20000, 50000, 100000]);
            return 0;
        }

        if (args.Length > 0 && args[0] == "music")
        {
            MusicStalls.Run(args.Length > 1 ? Numbers(args[1]) : [1, 2, 3, 4, 5]);
            return 0;
        }

        if (args.Length > 1 && args[0] == "shots")
        {
            RenderShots.Take(args[1]);
            return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int[] Numbers(string list) => [.. list.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
}
