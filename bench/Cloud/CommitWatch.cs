using System.Collections.Concurrent;
using System.Diagnostics;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Tasks;

namespace Gyrex.Bench.Cloud;

/// <summary>
/// Another game watching the board while the devices post: its reads are handed to a main thread
/// that drains its queue once a frame (60 a second), as the engine does. A probe device posts a
/// new leading score one after another; each probe commit is timed from the moment its post
/// completed to the frame whose board first shows that score or a later one of the probe's.
/// </summary>
internal sealed class CommitWatch : IDisposable
{
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly MainThreadContext _main = new(e => Console.Error.WriteLine(e));
    private readonly Thread _frames;
    private readonly Thread _probe;
    private readonly CloudDatabase _watcher;
    private readonly CloudDatabase _poster;
    private readonly ConcurrentQueue<(int Score, long At)> _commits = new();
    private readonly List<double> _latencies = [];
    private readonly IDisposable _watch;
    private volatile bool _isStopping;
    private volatile bool _isMeasuring;
    private int _shownScore;

    /// <param name="open">Opens a client of the database whose events go through the given dispatcher.</param>
    public CommitWatch(Func<Action<Action>, CloudDatabase> open)
    {
        _frames = new Thread(Frames) { IsBackground = true, Name = "bench main thread" };
        _frames.Start();
        _watcher = open(_main.Post);
        _watch = _watcher.WatchBoard(BenchDevices.Board, "bench-watcher", OnRead, static _ => { });
        _poster = open(static action => action());
        _probe = new Thread(Probe) { IsBackground = true, Name = "bench probe" };
        _probe.Start();
    }

    /// <summary>From now on probe commits count; the ones before were the warm-up.</summary>
    public void StartMeasuring() => _isMeasuring = true;

    /// <summary>Milliseconds from each probe commit to the frame that showed it, sorted.</summary>
    public List<double> Latencies()
    {
        lock (_latencies)
        {
            return [.. _latencies.Order()];
        }
    }

    private void Probe()
    {
        for (var score = BenchDevices.ProbeFirstScore; !_isStopping; score++)
        {
            try
            {
                _poster.PostScoreAsync(BenchDevices.ProbePost(score)).GetAwaiter().GetResult();
                if (_isMeasuring)
                {
                    _commits.Enqueue((score, Stopwatch.GetTimestamp()));
                }
            }
            catch (CloudException) when (!_isStopping)
            {
                // A post of the probe that failed is not timed; the next one is.
                Thread.Sleep(10);
            }
            catch (CloudException)
            {
                return;
            }
        }
    }

    // On the main thread, in the frame that drained the hand-off.
    private void OnRead(BoardRead read)
    {
        var at = Stopwatch.GetTimestamp();
        if (read.Top.Count > 0 && read.Top[0].Name == BenchDevices.ProbeName)
        {
            _shownScore = Math.Max(_shownScore, read.Top[0].Score);
        }
        while (_commits.TryPeek(out var commit) && commit.Score <= _shownScore)
        {
            _commits.TryDequeue(out _);
            lock (_latencies)
            {
                _latencies.Add(Math.Max(0, (at - commit.At) * 1000.0 / Stopwatch.Frequency));
            }
        }
    }

    private void Frames()
    {
        _main.BindToCurrentThread();
        var next = Stopwatch.GetTimestamp();
        while (!_isStopping)
        {
            _main.Drain();
            next += (long)(FrameSeconds * Stopwatch.Frequency);
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }
    }

    public void Dispose()
    {
        _isStopping = true;
        _probe.Join();
        _watch.Dispose();
        _frames.Join();
        _poster.Dispose();
        _watcher.Dispose();
    }
}
