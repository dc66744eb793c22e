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
    private int _nextId = 1;

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    internal RoutineHandle Start(IRoutineOwner owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, _nextId++);
        if (!owner.CanRunRoutines)
        {
            _engine.Log.Warning($"Routine not started: '{owner.ObjectName}' is inactive or destroyed.", owner.ObjectName);
            routine.IsFinished = true;
            return new RoutineHandle(routine);
        }
        (owner.Routines ??= []).Add(routine);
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
        r.Owner.Routines?.Remove(r);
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
        _routines.RemoveAll(static r => r.IsFinished);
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
        if (r.WaitingFor is { } other)
        {
            if (!other.IsFinished)
            {
                return false;
            }
            r.WaitingFor = null;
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
                r.WaitingFor = other;
                break;
            case IEnumerator nested:
                r.WaitingFor = Start(r.Owner, nested).Routine;
                break;
        }
    }
}
