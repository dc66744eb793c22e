namespace Gyrex.Game.Gameplay;

/// <summary>The two ring shapes a run can be played in; the values are stored and posted, so they never change.</summary>
public enum GameMode
{
    Circle = 0,
    HexCircle = 1,
    None = 2,
}
