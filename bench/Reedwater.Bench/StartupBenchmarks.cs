using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;

namespace Reedwater.Bench;

/// <summary>
/// Start-up, process start to exit after one frame: the game's desktop build drawing the first frame of the
/// start menu against a bare raylib window of the same size and flags drawing one cleared frame, and the
/// headless game's one frame against an empty program. Needs a display (run under xvfb-run); the game and the
/// floors are published first (Release, compiled ahead of time), as a player gets them. At the end the game is
/// started a few more times with its start-up trace on, and the median time of each step is printed.
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 9, invocationCount: 1)]
public class StartupBenchmarks
{
    private string _game = null!;
    private string _floors = null!;

    [GlobalSetup]
    public void Setup()
    {
        string root = RepositoryRoot();
        string output = Path.Combine(Path.GetTempPath(), $"reedwater-bench-startup-{Environment.ProcessId}");
        _game = Build(root, "src/Reedwater/Reedwater.csproj", Path.Combine(output, "game"), "Reedwater");
        _floors = Build(root, "bench/Reedwater.Bench.Floors/Reedwater.Bench.Floors.csproj", Path.Combine(output, "floors"), "Reedwater.Bench.Floors");
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            throw new InvalidOperationException("the start-up benchmark needs a display: run it under xvfb-run");
        }
    }

    [Benchmark(Baseline = true, Description = "bare raylib window, one frame")]
    [BenchmarkCategory("window")]
    public int BareWindow() => Run(_floors, "window");

    [Benchmark(Description = "game, first frame of the start menu")]
    [BenchmarkCategory("window")]
    public int GameWindow() => Run(_game, "--frames", "1", "--no-analytics", "--data-dir", FreshFolder());

    [Benchmark(Baseline = true, Description = "empty program")]
    [BenchmarkCategory("headless")]
    public int Empty() => Run(_floors, "empty");

    [Benchmark(Description = "game --headless --frames 1")]
    [BenchmarkCategory("headless")]
    public int GameHeadless() => Run(_game, "--headless", "--frames", "1", "--no-analytics", "--data-dir", FreshFolder());

    // Once, after the last benchmark (each runs in its own process with its own set-up).
    [GlobalCleanup(Target = nameof(GameHeadless))]
    public void PrintSteps()
    {
        PrintSteps("window", "--frames", "1", "--no-analytics");
        PrintSteps("headless", "--headless", "--frames", "1", "--no-analytics");
    }

    // Each step's median over a few runs, in ms since the process started, as the game's trace tells it.
    private void PrintSteps(string name, params string[] arguments)
    {
        const int runs = 7;
        var steps = new List<string>();
        var times = new Dictionary<string, List<double>>();
        for (int i = 0; i < runs; i++)
        {
            var start = new ProcessStartInfo(_game) { RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["REEDWATER_STARTUP_TRACE"] = "1";
            foreach (string argument in arguments.Append("--data-dir").Append(FreshFolder()))
            {
                start.ArgumentList.Add(argument);
            }

            using Process process = Process.Start(start)!;
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            string trace = process.StandardError.ReadToEnd();
            output.Wait();
            process.WaitForExit();
            foreach (Match m in Regex.Matches(trace, @"^start-up\s+([\d.]+) ms\s+\+\s*[\d.]+\s+(.+?)(?:  \(worker\))?$", RegexOptions.Multiline))
            {
                string step = m.Groups[2].Value.Trim();
                if (!times.TryGetValue(step, out List<double>? list))
                {
                    steps.Add(step);
                    times[step] = list = new List<double>();
                }

                list.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }

        Console.WriteLine($"// start-up steps, {name} (median of {runs} runs, ms since the process started):");
        foreach (string step in steps)
        {
            List<double> list = times[step];
            list.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"//   {list[list.Count / 2],7:0.0}  {step}"));
        }
    }

    private static string FreshFolder() => Directory.CreateTempSubdirectory("reedwater-bench-start-").FullName;

    // A window that the shared display refuses now and then is tried again, so a figure is always of a run that drew.
    private static int Run(string executable, params string[] arguments)
    {
        for (int attempt = 1; ; attempt++)
        {
            var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using Process process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode == 0 || attempt == 3)
            {
                return process.ExitCode;
            }
        }
    }

    private static string Build(string root, string project, string output, string name)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true };
        foreach (string argument in new[] { "publish", project, "-c", "Release", "-o", output, "--nologo", "-v", "q" })
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start)!;
        string log = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"building {project} failed:\n{log}");
        }

        return Path.Combine(output, name);
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Reedwater.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the benchmark runs from inside the repository");
    }
}
