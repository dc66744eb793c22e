using System.Globalization;
using Gyrex.Platform.Log;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Once a minute, at the debug level, a line of what the collector holds: what a watch of the
/// process from outside (the soak benchmark) cannot tell apart from other anonymous memory. Formatted
/// only when debug lines are written.
/// </summary>
internal sealed class MemoryLine
{
    public const string Opening = "Managed memory:";

    private static readonly TimeSpan s_interval = TimeSpan.FromMinutes(1);

    private TimeSpan _next = s_interval;

    public void AfterFrame(GameLog log, TimeSpan sinceStart)
    {
        if (sinceStart < _next || log.MinimumLevel > LogLevel.Debug)
        {
            return;
        }
        _next = sinceStart + s_interval;
        var info = GC.GetGCMemoryInfo();
        const double mb = 1024 * 1024;
        log.Debug(string.Create(CultureInfo.InvariantCulture,
            $"{Opening} heap {info.HeapSizeBytes / mb:0.0} MB after the last collection, {info.TotalCommittedBytes / mb:0.0} MB committed, {info.FragmentedBytes / mb:0.0} MB of it free between objects, {GC.GetTotalMemory(forceFullCollection: false) / mb:0.0} MB in use now; collections {GC.CollectionCount(0)}, {GC.CollectionCount(1)}, {GC.CollectionCount(2)}."));
    }
}
