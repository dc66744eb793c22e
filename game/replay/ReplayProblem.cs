namespace Gyrex.Game.Replay;

/// <summary>Why a replay was not taken as the proof of its score.</summary>
public enum ReplayRejection
{
    /// <summary>Played to another result than the one posted.</summary>
    ScoreDiffers,
    /// <summary>Recorded by another build of the game: it cannot be verified here, which says nothing against it.</summary>
    BuildUnknown,
    /// <summary>Not a replay this build can read: damaged, cut short or from a newer format.</summary>
    Malformed,
    /// <summary>Larger than any honest replay.</summary>
    TooLarge,
    /// <summary>Longer than any run can be.</summary>
    TooLong,
}

/// <summary>A rejection and its one-line reason.</summary>
public readonly record struct ReplayProblem(ReplayRejection Rejection, string Reason)
{
    /// <summary>The rejection's name as stored beside a submission.</summary>
    public string Code => Rejection switch
    {
        ReplayRejection.ScoreDiffers => "score-differs",
        ReplayRejection.BuildUnknown => "build-unknown",
        ReplayRejection.Malformed => "malformed",
        ReplayRejection.TooLarge => "too-large",
        _ => "too-long",
    };

    public override string ToString() => Rejection == ReplayRejection.BuildUnknown ? $"cannot verify: {Reason}" : $"{Code}: {Reason}";
}
