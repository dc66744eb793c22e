using System.Collections;

namespace Gyrex.Platform.Routines;

internal sealed class Routine
{
    public Routine(IRoutineOwner owner, IEnumerator body, int id)
    {
        Owner = owner;
        Body = body;
        Id = id;
    }

    public IRoutineOwner Owner { get; }

    public IEnumerator Body { get; }

    public int Id { get; }

    public bool IsFinished { get; set; }

    public WaitInstruction? CurrentWait { get; set; }

    public Routine? WaitingFor { get; set; }

    public double WaitUntilTime { get; set; }

    /// <summary>Frame in which the routine last ran, so a routine started this frame does not run twice.</summary>
    public long LastFrame { get; set; }
}

/// <summary>
/// Refers to a started routine. Stopping or waiting on a handle whose routine has ended is harmless.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal RoutineHandle(Routine routine) => Routine = routine;

    internal Routine? Routine { get; }

    public bool IsRunning => Routine is { IsFinished: false };

    public bool Equals(RoutineHandle other) => ReferenceEquals(Routine, other.Routine);

    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    public override int GetHashCode() => Routine?.Id ?? 0;

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
