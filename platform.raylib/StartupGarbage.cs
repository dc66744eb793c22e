namespace Gyrex.Platform.Raylib;

/// <summary>
/// Building the game leaves tens of megabytes of garbage on a heap that a quiet screen then never
/// fills again, so the memory would stay the process's for good. Once the first screen is at
/// rest, one blocking, compacting collection that hands free memory back to the system is run,
/// right after a frame is shown: at rest the next picture is due a twentieth of a second later,
/// and the collection (a few milliseconds) fits in that gap without a frame shown late.
/// </summary>
internal sealed class StartupGarbage
{
    private bool _isCollected;

    public void AfterShownFrame(bool isAtRest)
    {
        if (_isCollected || !isAtRest)
        {
            return;
        }
        _isCollected = true;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
