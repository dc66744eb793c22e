using System.Diagnostics;
using Gyrex.Bench.KillTrials;

namespace Gyrex.Bench.Tests;

/// <summary>
/// The kill trials' check must be able to fail: children that lie about their writes, or leave
/// a file nobody wrote, are caught, while the real writer killed the same way is found whole.
/// </summary>
public sealed class KillTrialCheckTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("gyrex-kill-check-test-");

    public void Dispose() => _folder.Delete(recursive: true);

    public static TheoryData<string, string, int, bool> Children => new()
    {
        // Promises a value it never stored: the one loss the trials exist to find.
        { "reports a write it did not make", "echo 'open sqlite'; echo 'int 5'", 1, false },
        // The local file holds what no write of the sequence could have left.
        { "leaves a torn local file", "echo 'open sqlite'; echo 'file 8'; printf '8:' > \"$1/localscore.txt\"", 0, true },
    };

    [Theory]
    [MemberData(nameof(Children))]
    public void A_fake_child_is_caught(string what, string script, int lost, bool isCorrupted)
    {
        var trials = new WriteTrials(_folder.FullName, folder =>
        {
            var start = new ProcessStartInfo("/bin/sh");
            // exec: the kill must land on the process that holds the pipe, with nothing left behind.
            foreach (var a in (string[])["-c", script + "; exec sleep 30", "sh", folder])
            {
                start.ArgumentList.Add(a);
            }
            return start;
        });

        trials.RunOne(TimeSpan.FromMilliseconds(500));

        Assert.True(trials.Promises > 0, what);
        Assert.Equal(lost, trials.Lost);
        Assert.Equal(isCorrupted ? 1 : 0, trials.Corrupted);
        Assert.NotEmpty(trials.Problems);
    }

    [Fact]
    public void The_real_writer_killed_twice_keeps_every_promise()
    {
        var trials = new WriteTrials(_folder.FullName, KillTrialsBench.WriterCommand);

        // The second child starts on the journal the first one's kill left behind.
        trials.RunOne(TimeSpan.FromSeconds(1.5));
        var first = trials.Promises;
        trials.RunOne(TimeSpan.FromSeconds(1.5));

        Assert.True(first > 0 && trials.Promises > first, $"promises: {first}, then {trials.Promises}");
        Assert.Equal(0, trials.KilledWhileOpening);
        Assert.Equal((0, 0, 0, 0), (trials.Lost, trials.Corrupted, trials.SetAside, trials.FellBack));
        Assert.Empty(trials.Problems);
    }
}
