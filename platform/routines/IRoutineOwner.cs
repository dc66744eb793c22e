namespace Gyrex.Platform.Routines;

/// <summary>
/// What a routine belongs to (a component, in the scene). Routines end when their owner can no
/// longer run them; the owner carries the list of its own routines, so ending them all at a
/// deactivation searches nothing.
/// </summary>
internal interface IRoutineOwner
{
    /// <summary>False once the owner is destroyed or its object is inactive in the hierarchy.</summary>
    bool CanRunRoutines { get; }

    /// <summary>The owner's object, as log lines name it.</summary>
    string ObjectName { get; }

    List<Routine>? Routines { get; set; }
}
