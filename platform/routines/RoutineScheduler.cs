using System.Collections;
using Gyrex.Platform.Collections;

namespace Gyrex.Platform.Routines;

/// <summary>
/// Runs frame routines: C# iterators resumed once per frame in the routine phase. A routine runs
/// its first part at once when started (up to its first yield), then once per frame while its
/// wait is over. It ends when it returns, when stopped, and when its component's object is
/// deactivated or destroyed.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = [];
    // Ended routines, reused for the next ones started: a pickup or a bounce that starts a routine
    // allocates no scheduler object for it.
    private readonly Stack<Routine> _pool = new();
    // Owners' lists of routines, given back whenever an owner's last routine ends: the pool holds
    // as many as ever had routines running at once, and a thorn or a ball that starts one after
    // the others have ended takes a list from it instead of making one.
    private readonly Stack<List<Routine>> _ownerLists = new();
    private int _nextId = 1;

    internal RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>
    /// Finished routines still count until the next sweep in RunFrame.
    /// </summary>
    public int Count => _routines.Count;

    internal RoutineHandle Start(IRoutineOwner owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = _pool.Count > 0 ? _pool.Pop() : new Routine();
        routine.Begin(owner, body, _nextId++);
        if (!owner.CanRunRoutines)
        {
            _engine.Log.Warning($"Routine not started: '{owner.ObjectName}' is inactive or destroyed.", owner.ObjectName);
            routine.IsFinished = true;
            var handle = new RoutineHandle(routine);
            routine.Release();
            _pool.Push(routine);
            return handle;
        }
        (owner.Routines ??= _ownerLists.Count > 0 ? _ownerLists.Pop() : []).Add(routine);
        _routines.Add(routine);
        routine.LastFrame = _engine.Time.FrameCount;
        Step(routine);
        return new RoutineHandle(routine);
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.Routine is { IsFinished: false } r)
        {
            Finish(r);
        }
    }

    internal void StopAll(IRoutineOwner owner)
    {
        if (owner.Routines is null)
        {
            return;
        }
        using var routines = new PooledSnapshot<Routine>(owner.Routines);
        foreach (var r in routines.Items)
        {
            Finish(r);
        }
    }

    private void Finish(Routine r)
    {
        if (r.IsFinished)
        {
            return;
        }
        r.IsFinished = true;
        if (r.Owner.Routines is { } list && list.Remove(r) && list.Count == 0)
        {
            r.Owner.Routines = null;
            _ownerLists.Push(list);
        }
        (r.Body as IDisposable)?.Dispose();
    }

    /// <summary>Frame phase: resume every routine whose wait is over.</summary>
    internal void RunFrame()
    {
        var frame = _engine.Time.FrameCount;
        using (var routines = new PooledSnapshot<Routine>(_routines))
        {
            foreach (var r in routines.Items)
            {
                Resume(r, frame);
            }
        }
        // Only routines out of the list go back to the pool, so none is reused while it is still visited.
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished)
            {
                r.Release();
                _pool.Push(r);
            }
            else
            {
                _routines[kept++] = r;
            }
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private void Resume(Routine r, long frame)
    {
        if (r.IsFinished || r.LastFrame == frame)
        {
            return;
        }
        if (!r.Owner.CanRunRoutines)
        {
            Finish(r);
            return;
        }
        if (!IsWaitOver(r))
        {
            return;
        }
        r.LastFrame = frame;
        Step(r);
    }

    private bool IsWaitOver(Routine r)
    {
        if (r.WaitingFor is not null)
        {
            if (r.IsWaiting)
            {
                return false;
            }
            r.StopWaiting();
            return true;
        }
        if (r.CurrentWait is { } wait)
        {
            try
            {
                if (!wait.IsDone(r, _engine))
                {
                    return false;
                }
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Routine wait on '{r.Owner.ObjectName}' threw: {e}", r.Owner.ObjectName);
                Finish(r);
                return false;
            }
            r.CurrentWait = null;
        }
        return true;
    }

    private void Step(Routine r)
    {
        bool hasMore;
        try
        {
            hasMore = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Routine on '{r.Owner.ObjectName}' ({r.Owner.GetType().Name}) threw: {e}", r.Owner.ObjectName);
            Finish(r);
            return;
        }
        if (!hasMore || r.IsFinished)
        {
            Finish(r);
            return;
        }
        switch (r.Body.Current)
        {
            case null:
                break;
            case WaitInstruction wait:
                r.CurrentWait = wait;
                wait.Begin(r, _engine);
                break;
            case RoutineHandle handle when handle.Routine is { } other:
                r.WaitFor(other);
                break;
            case IEnumerator nested when Start(r.Owner, nested).Routine is { } child:
                r.WaitFor(child);
                break;
        }
    }
}
