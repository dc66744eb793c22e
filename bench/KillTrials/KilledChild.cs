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
        var errors = new System.Text.StringBuilder();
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
                    // Enough to say what went wrong; a chatty child must not fill the memory.
                    if (errors.Length < 4000)
                    {
                        errors.AppendLine(line);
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
            return new Ending(wasKilled, process.ExitCode, errors.ToString());
        }
    }
}
