namespace Gyrex.Game.Gameplay;

/// <summary>A run that has ended: its mode, its points and the gems it picked up.</summary>
public readonly record struct RunEnd(GameMode Mode, int Score, int Gems);
