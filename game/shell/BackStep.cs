namespace Gyrex.Game.Shell;

/// <summary>
/// One thing a back press may close before it counts as the exit key: a popup, or the run that a
/// back press pauses. <see cref="IsOpen"/> is asked first; <see cref="Close"/> runs only when it holds.
/// </summary>
public sealed record BackStep(string Name, Func<bool> IsOpen, Action Close);
