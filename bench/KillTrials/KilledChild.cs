using System.Diagnostics;

namespace Gyrex.Bench.KillTrials;

/// <summary>
/// Starts a child, hands each line of its stdout to a callback, and ends it with SIGKILL
/// (<see cref="Process.Kill()"/> on Unix) after the given time: no handler of the child runs.
/// Lines already in the pipe when the kill lands are still delivered, as they were written.
/// </summary>
public static class KilledChild
{
    /// <summary>How one child ended.</summary>
    public readonly record struct Ending(bool WasKilled, int ExitCode, string StandardError);

    public static Ending Run(ProcessStartInfo start, TimeSpan killAfter, Action<string> onLine)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // Held open until the child is dead: a child may take its closing for the parent's end.
        start.RedirectStandardInput = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        // The last lines only: why a child ended is said at its end, and a chatty one must not fill the memory.
        var errors = new Queue<string>();
        var readOut = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                onLine(line);
            }
        });
        var readErr = new Thread(() =>
        {
            while (process.StandardError.ReadLine() is { } line)
            {
                lock (errors)
                {
                    errors.Enqueue(line);
                    if (errors.Count > 3)
                    {
                        errors.Dequeue();
                    }
                }
            }
        });
        readOut.Start();
        readErr.Start();
        var wasKilled = false;
        if (!process.WaitForExit(killAfter))
        {
            try
            {
                process.Kill();
                wasKilled = true;
            }
            catch (InvalidOperationException)
            {
                // It ended by itself between the wait and the kill.
            }
        }
        process.WaitForExit();
        readOut.Join();
        readErr.Join();
        lock (errors)
        {
            return new Ending(wasKilled, process.ExitCode, string.Join(" / ", errors));
        }
    }
}
