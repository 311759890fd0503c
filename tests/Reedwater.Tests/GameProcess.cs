/*
 * Starts the built game through dotnet as a child process and gathers what it prints, so that
 * tests can check its output, errors and exit code. The constructor starts the process and two
 * asynchronous readers, whose events append to two builders that Output and Error read under the
 * same locks. Start returns while the game still runs, for tests that wait for a line or send a
 * signal; Run and RunWith return once it has ended. ExitCode can be read only after that end, and
 * Dispose kills a game still running.
 */
using System.Diagnostics;
using System.Text;

namespace Reedwater.Tests;

/// <summary>The built game run as a child process, as a player or CI starts it.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    private GameProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            // Added over the environment inherited from the test run, so a name already there
            // takes the new value.
            start.Environment[name] = value;
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Reedwater.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        _process = new Process { StartInfo = start };
        // Both handlers are attached before reading begins, so that no early line is lost.
        _process.OutputDataReceived += (_, e) => Append(_out, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_err, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public string Output
    {
        get
        {
            lock (_out)
            {
                return _out.ToString();
            }
        }
    }

    public string Error
    {
        get
        {
            lock (_err)
            {
                return _err.ToString();
            }
        }
    }

    public static GameProcess Start(params string[] args) => new(args);

    /// <summary>Runs the game to its end; fails the test if it takes longer than <paramref name="seconds"/>.</summary>
    public static GameProcess Run(params string[] args) => Run(60, args);

    public static GameProcess Run(int seconds, params string[] args)
    {
        var game = new GameProcess(args);
        game.WaitForExit(seconds);
        return game;
    }

    /// <summary>Runs the game to its end with <paramref name="environment"/> set for it.</summary>
    public static GameProcess RunWith(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var game = new GameProcess(args, environment);
        game.WaitForExit(60);
        return game;
    }

    public int WaitForExit(int seconds = 60)
    {
        if (!_process.WaitForExit(seconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {seconds} s\n{Output}\n{Error}");
        }

        // The timed wait can return before the last output events have run; this one also waits
        // for both streams to end, so Output and Error are complete for the caller.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>Waits until the console shows <paramref name="text"/>; fails the test if it never does.</summary>
    public void WaitForOutput(string text, int seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        // Lines arrive whole, so text printed without a line end is not seen until its line is
        // finished.
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited || clock.Elapsed.TotalSeconds > seconds)
            {
                Assert.Fail($"the game never printed '{text}'\n{Output}\n{Error}");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>Sends a signal by name (TERM, INT, KILL) as a shell's kill would.</summary>
    public void Signal(string name) => Process.Start("kill", ["-" + name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]).WaitForExit();

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Kill only asks for the end; waiting for it keeps the game from still using its data
            // folder when the test deletes it.
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private static void Append(StringBuilder to, string? line)
    {
        // A null line marks the end of the stream.
        if (line is null)
        {
            return;
        }

        lock (to)
        {
            to.AppendLine(line);
        }
    }
}
