using System.Collections.Concurrent;
using System.Diagnostics;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;
using Xunit;

namespace Gyrex.Tests.Support.Cloud;

/// <summary>
/// Clients of one database address for tests: events run on the client's thread (no main thread
/// here) and land in queues the test waits on with a deadline.
/// </summary>
public sealed class CloudClients : IDisposable
{
    private readonly List<IDisposable> _owned = [];
    private readonly Func<string, CloudBackends> _backends;

    public CloudClients(string address, Func<string, CloudBackends>? backends = null)
    {
        Address = address;
        _backends = backends ?? (_ => new CloudBackends());
        Log = new GameLog();
        Capture = new CaptureLogSink();
        Log.AddSink(Capture);
    }

    public string Address { get; }

    public GameLog Log { get; }

    public CaptureLogSink Capture { get; }

    public CloudDatabase Open(string? address = null)
    {
        var parsed = CloudAddress.Parse(address ?? Address, Path.GetTempPath());
        var client = CloudServices.OpenDirect(parsed, _backends(parsed.Scheme), Log);
        _owned.Add(client);
        return client;
    }

    public void Dispose()
    {
        foreach (var client in _owned)
        {
            client.Dispose();
        }
    }
}

/// <summary>The events one handler received, in order.</summary>
public sealed class EventQueue
{
    private readonly BlockingCollection<CloudValueEventArgs> _events = [];

    public EventHandler<CloudValueEventArgs> Handler => (_, e) => _events.Add(e);

    public int Count => _events.Count;

    /// <summary>The next event; fails the test when none comes within <paramref name="seconds"/>.</summary>
    public CloudValueEventArgs Next(double seconds = 10)
    {
        Assert.True(_events.TryTake(out var e, TimeSpan.FromSeconds(seconds)), $"No value-changed event within {seconds} s.");
        return e!;
    }

    /// <summary>Events until one satisfies <paramref name="condition"/>; fails on the deadline.</summary>
    public CloudSnapshot NextWhere(Func<CloudSnapshot, bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var left = seconds - clock.Elapsed.TotalSeconds;
            CloudValueEventArgs? e = null;
            Assert.True(left > 0 && _events.TryTake(out e, TimeSpan.FromSeconds(left)), $"No matching value-changed event within {seconds} s.");
            if (e!.Snapshot is { } snapshot && condition(snapshot))
            {
                return snapshot;
            }
        }
    }

    /// <summary>True when nothing arrives within <paramref name="seconds"/>.</summary>
    public bool IsQuietFor(double seconds) => !_events.TryTake(out _, TimeSpan.FromSeconds(seconds));
}
