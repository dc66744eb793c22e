using System.Diagnostics;
using System.Text;

namespace Gyrex.App.Tests;

/// <summary>What a finished run of the game printed, and how it ended.</summary>
internal sealed record GameResult(int ExitCode, string Stdout, string Stderr)
{
    public string Output => Stdout + Stderr;

    public IEnumerable<string> Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Fails with everything printed when the run shows a stack trace or an unhandled exception.</summary>
    public void AssertNoCrash()
    {
        Assert.DoesNotContain("Unhandled exception", Output);
        Assert.DoesNotContain(Lines, l => l.StartsWith("   at ", StringComparison.Ordinal));
    }

    public override string ToString() => $"exit {ExitCode}\n{Output}";
}

/// <summary>
/// The real game as a child process: the built app started by the same dotnet host, with the
/// environment a test gives it. Every test gives it a data folder of its own.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    /// <summary>Runs these tests against another build of the game (say, an older one, to see a fault before its mend).</summary>
    public const string AppVariable = "GYREX_APP_UNDER_TEST";

    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly TaskCompletionSource _firstLine = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private GameProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public static GameProcess Start(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingFolder = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder ?? AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Environment.GetEnvironmentVariable(AppVariable) ?? Path.Combine(AppContext.BaseDirectory, "gyrex.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        return new GameProcess(Process.Start(start)!);
    }

    public static GameResult Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingFolder = null)
    {
        using var game = Start(args, environment, workingFolder);
        return game.WaitForExit();
    }

    /// <summary>Waits until the game has printed anything at all: it is past its start-up checks.</summary>
    public async Task WaitUntilRunningAsync()
    {
        await _firstLine.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }

    /// <summary>What the process has printed on either stream so far.</summary>
    public string OutputSoFar
    {
        get
        {
            lock (_stdout)
            {
                lock (_stderr)
                {
                    return _stdout.ToString() + _stderr;
                }
            }
        }
    }

    /// <summary>Sends a signal by name (TERM, HUP, INT) through the system's kill command.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>SIGKILL on Unix: no handler, no flush, nothing closed cleanly.</summary>
    public void Kill() => _process.Kill();

    public GameResult WaitForExit(int timeoutMs = 90_000)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            _process.Kill();
            Assert.Fail($"the game did not exit in {timeoutMs / 1000} s:\n{_stdout}{_stderr}");
        }
        _process.WaitForExit();
        lock (_stdout)
        {
            lock (_stderr)
            {
                return new GameResult(_process.ExitCode, _stdout.ToString(), _stderr.ToString());
            }
        }
    }

    private void Append(StringBuilder to, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (to)
        {
            to.Append(line).Append('\n');
        }
        _firstLine.TrySetResult();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
