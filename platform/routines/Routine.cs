using System.Collections;

namespace Gyrex.Platform.Routines;

/// <summary>
/// One running iterator. Kept in a pool by the scheduler and given a new <see cref="Id"/> each
/// time it is reused, so a handle or a waiter holding the old id sees its routine as ended.
/// </summary>
internal sealed class Routine
{
    public IRoutineOwner Owner { get; private set; } = null!;

    public IEnumerator Body { get; private set; } = null!;

    public int Id { get; private set; }

    public bool IsFinished { get; set; }

    public WaitInstruction? CurrentWait { get; set; }

    public Routine? WaitingFor { get; private set; }

    /// <summary>The id <see cref="WaitingFor"/> had when the wait began; another id means it ended and was reused.</summary>
    private int _waitingForId;

    public double WaitUntilTime { get; set; }

    /// <summary>Frame in which the routine last ran, so a routine started this frame does not run twice.</summary>
    public long LastFrame { get; set; }

    public void Begin(IRoutineOwner owner, IEnumerator body, int id)
    {
        Owner = owner;
        Body = body;
        Id = id;
        IsFinished = false;
        CurrentWait = null;
        WaitingFor = null;
        WaitUntilTime = 0;
        LastFrame = 0;
    }

    public void WaitFor(Routine other)
    {
        WaitingFor = other;
        _waitingForId = other.Id;
    }

    /// <summary>True while the routine waited on has not ended (and has not been reused for another).</summary>
    public bool IsWaiting => WaitingFor is { } other && other.Id == _waitingForId && !other.IsFinished;

    public void StopWaiting() => WaitingFor = null;

    /// <summary>Lets go of what the ended routine held, so a pooled one keeps no object alive.</summary>
    public void Release()
    {
        Owner = null!;
        Body = null!;
        CurrentWait = null;
        WaitingFor = null;
    }
}

/// <summary>
/// Refers to a started routine. Stopping or waiting on a handle whose routine has ended is harmless.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    private readonly Routine? _routine;
    private readonly int _id;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _id = routine.Id;
    }

    /// <summary>The routine this handle started, or null once its object has been reused for another.</summary>
    internal Routine? Routine => _routine is { } r && r.Id == _id ? r : null;

    public bool IsRunning => Routine is { IsFinished: false };

    public bool Equals(RoutineHandle other) => ReferenceEquals(_routine, other._routine) && _id == other._id;

    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    public override int GetHashCode() => _id;

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
