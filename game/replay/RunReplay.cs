using Gyrex.Game.Gameplay;

namespace Gyrex.Game.Replay;

/// <summary>
/// One run as it was played: what it began from, the real time and the ring turn of every frame
/// in which game time ran (frames of a pause change nothing and are left out), what came from
/// outside, and what the run came to. Frames are counted from the frame the run started in.
/// </summary>
public sealed class RunReplay
{
    public required string Build { get; init; }

    /// <summary>When the run ended, in seconds since 1970 (UTC).</summary>
    public long RecordedAt { get; init; }

    public int Seed { get; init; }

    public GameMode Mode { get; init; }

    /// <summary>The ring's angle at the start, in turn quanta.</summary>
    public int RingQuanta { get; init; }

    /// <summary>The gem balance when the run started (it decides whether the continue offer can open).</summary>
    public int StartGems { get; init; }

    /// <summary>The continue offer's request count when the run started.</summary>
    public int StartOfferCount { get; init; }

    public int BallSkin { get; init; }

    /// <summary>Real time of each frame, in engine ticks.</summary>
    public required ushort[] Ticks { get; init; }

    /// <summary>Ring turn of each frame, in turn quanta.</summary>
    public required int[] Turns { get; init; }

    public required ReplayEvent[] Events { get; init; }

    public int Score { get; init; }

    public int Gems { get; init; }

    public int FrameCount => Ticks.Length;

    /// <summary>Game seconds the run lasted.</summary>
    public double Seconds
    {
        get
        {
            long sum = 0;
            foreach (var t in Ticks)
            {
                sum += t;
            }
            return sum / (double)Platform.Time.GameTime.TicksPerSecond;
        }
    }
}

/// <summary>Something that happened to a run, counted in the frames recorded before it.</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, int Value);

public enum ReplayEventKind : byte
{
    /// <summary>Game time stood still for <c>Value</c> frames (the pause control, P, a lost focus).</summary>
    Pause = 1,
    /// <summary>The window lost the focus.</summary>
    FocusLost = 2,
    /// <summary>The continue offer was taken for <c>Value</c> gems.</summary>
    Continue = 3,
    /// <summary>The ball picked up a shield.</summary>
    Shield = 4,
    /// <summary>The ball died on a thorn with <c>Value</c> points.</summary>
    BallLost = 5,
}
