using System.Diagnostics;
using System.Globalization;

namespace Gyrex.Bench;

/// <summary>
/// A program the bench starts and watches from outside, as a player's system would see it: wall
/// time from exec to a line it prints, and its resident memory read from the system.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly long _startedAt;
    private readonly TaskCompletionSource<double> _marked = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string _mark;

    private ChildProcess(ProcessStartInfo info, string mark)
    {
        _mark = mark;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Heard(e.Data);
        _process.ErrorDataReceived += (_, e) => Heard(e.Data);
        _startedAt = Stopwatch.GetTimestamp();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The bench's own bare window (see <see cref="BareWindowChild"/>).</summary>
    public static ChildProcess Bare(params string[] args) =>
        Dotnet(typeof(ChildProcess).Assembly.Location, [BareWindowChild.Command, .. args], environment: null);

    /// <summary>The game's executable assembly run by the dotnet host with <paramref name="args"/>, as <c>dotnet run</c> ends up running it.</summary>
    public static ChildProcess Game(string gameDll, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null) =>
        Dotnet(gameDll, args, environment);

    private static ChildProcess Dotnet(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet");
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[k] = v;
        }
        return new ChildProcess(info, BareWindowChild.FirstFrameMark);
    }

    public List<string> Lines { get; } = [];

    public int Id => _process.Id;

    /// <summary>The last line printed so far that holds <paramref name="text"/>; null when none does.</summary>
    public string? LastLineWith(string text)
    {
        lock (Lines)
        {
            return Lines.FindLast(l => l.Contains(text, StringComparison.Ordinal));
        }
    }

    /// <summary>Seconds from exec to the first line holding the mark; NaN when the program ended or <paramref name="timeout"/> passed without it.</summary>
    public double SecondsToMark(TimeSpan timeout)
    {
        var exited = _process.WaitForExitAsync();
        var first = Task.WhenAny(_marked.Task, exited, Task.Delay(timeout)).GetAwaiter().GetResult();
        return first == _marked.Task ? _marked.Task.Result : double.NaN;
    }

    /// <summary>Resident memory in megabytes, from the system's own account of the process; NaN once it has ended.</summary>
    public double ResidentMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                    return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return double.NaN;
    }

    /// <summary>CPU seconds the process has used so far (all its threads).</summary>
    public double CpuSeconds()
    {
        try
        {
            _process.Refresh();
            return _process.TotalProcessorTime.TotalSeconds;
        }
        catch (InvalidOperationException)
        {
            return double.NaN;
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the program to end by itself, then ends it.</summary>
    public int Finish(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private void Heard(string? line)
    {
        if (line is null)
        {
            return;
        }
        var elapsed = Stopwatch.GetElapsedTime(_startedAt).TotalSeconds;
        lock (Lines)
        {
            Lines.Add(line);
        }
        if (line.Contains(_mark, StringComparison.Ordinal))
        {
            _marked.TrySetResult(elapsed);
        }
    }
}
