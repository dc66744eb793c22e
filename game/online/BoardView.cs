using Gyrex.Platform.Cloud;

namespace Gyrex.Game.Online;

/// <summary>A board as this device last read it: the top entries (at most 50) and its own entry with its place on the whole board, or none.</summary>
public sealed record BoardView(IReadOnlyList<BoardEntry> Top, BoardEntry? Own)
{
    public static readonly BoardView Empty = new([], null);
}
