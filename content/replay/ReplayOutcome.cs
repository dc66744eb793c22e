using Gyrex.Game.Replay;

namespace Gyrex.Content.Replay;

/// <summary>What a replay played to in a fresh engine: its points, gems, the frame it ended in, and the events it met.</summary>
public sealed record ReplayOutcome(bool HasEnded, int Score, int Gems, int EndFrame, IReadOnlyList<ReplayEvent> Events)
{
    /// <summary>Null when this outcome is the one the replay recorded; otherwise the first difference, in words.</summary>
    public string? DifferenceFrom(RunReplay replay)
    {
        if (!HasEnded)
        {
            return $"the run had not ended after its {replay.FrameCount} frames";
        }
        if (EndFrame != replay.FrameCount)
        {
            return $"the run ended after {EndFrame} frames, the replay says {replay.FrameCount}";
        }
        if (Score != replay.Score)
        {
            return $"played to {Score} points, the replay says {replay.Score}";
        }
        if (Gems != replay.Gems)
        {
            return $"picked up {Gems} gems, the replay says {replay.Gems}";
        }
        var recorded = replay.Events.Where(static e => ReplayPlayer.IsCheckpoint(e.Kind)).ToList();
        for (var i = 0; i < Math.Max(recorded.Count, Events.Count); i++)
        {
            var mine = i < Events.Count ? Events[i] : (ReplayEvent?)null;
            var theirs = i < recorded.Count ? recorded[i] : (ReplayEvent?)null;
            if (mine != theirs)
            {
                return $"event {i + 1} was {Describe(mine)}, the replay says {Describe(theirs)}";
            }
        }
        return null;
    }

    private static string Describe(ReplayEvent? e) => e is { } x ? $"{x.Kind} ({x.Value}) at frame {x.Frame}" : "none";
}
