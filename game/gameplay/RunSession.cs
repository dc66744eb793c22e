using Gyrex.Platform;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// The run under way, one per engine, and the one place that counts it: its mode, its points and
/// the gems it picked up, from its start to its end. The figures stay readable after the end (the
/// score screen and the end-of-run video read them) until the next start or <see cref="Clear"/>.
/// </summary>
public sealed class RunSession : IEngineService<RunSession>
{
    private RunSession()
    {
    }

    public GameMode Mode { get; private set; } = GameMode.None;

    public int Score { get; private set; }

    /// <summary>Gems picked up since the run began; spending does not lower it.</summary>
    public int Gems { get; private set; }

    /// <summary>Between <see cref="Start"/> and <see cref="End"/> or <see cref="Abandon"/>.</summary>
    public bool IsRunning { get; private set; }

    public event Action<GameMode>? Started;

    /// <summary>Raised with the run's points after each point, and with 0 when they are cleared.</summary>
    public event Action<int>? ScoreChanged;

    /// <summary>Raised when a run ends on the field (not when it is quit): its mode, points and gems.</summary>
    public event Action<RunEnd>? Ended;

    /// <summary>Raised when the run's ball dies on a thorn, with the points it had then.</summary>
    public event Action<int>? BallLost;

    /// <summary>Raised when the run's ball picks up a shield.</summary>
    public event Action? ShieldTaken;

    /// <summary>Raised when the player pays <c>gems</c> to go on after a lost ball.</summary>
    public event Action<int>? Continued;

    public static RunSession Create(Engine engine) => new();

    public void LoseBall() => BallLost?.Invoke(Score);

    public void TakeShield() => ShieldTaken?.Invoke();

    public void Continue(int gemsPaid) => Continued?.Invoke(gemsPaid);

    public void Start(GameMode mode)
    {
        Mode = mode;
        Score = 0;
        Gems = 0;
        IsRunning = true;
        Started?.Invoke(mode);
    }

    public void AddPoint()
    {
        Score += 1;
        ScoreChanged?.Invoke(Score);
    }

    /// <summary>Sets the points as they stand, telling no one: a run laid out by hand, as a scene editor would.</summary>
    internal void Overwrite(int score) => Score = score;

    public void AddGems(int gems) => Gems += gems;

    /// <summary>The run's gems counted from nothing again, as at a start.</summary>
    public void ClearGems() => Gems = 0;

    /// <summary>The points cleared once their screen is left (home, replay, a quit).</summary>
    public void Clear()
    {
        Score = 0;
        ScoreChanged?.Invoke(0);
    }

    /// <summary>The run has ended: raised once, however often it is called.</summary>
    public void End()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        Ended?.Invoke(new RunEnd(Mode, Score, Gems));
    }

    /// <summary>The run was quit before its end: it ends without the end event.</summary>
    public void Abandon() => IsRunning = false;
}
