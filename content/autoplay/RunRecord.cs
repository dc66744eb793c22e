namespace Gyrex.Content.Autoplay;

/// <summary>One finished run as the score screen saw it.</summary>
public readonly record struct RunRecord(string Mode, int Score, int Gems, double Seconds);
