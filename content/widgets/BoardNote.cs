using Gyrex.Game.Gameplay;
using Gyrex.Game.Online;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The leaderboard's line for a board with no row in view. What it says follows what is known of
/// the board shown: still loading, waiting for the connection, not reachable, or read and empty.
/// "No scores yet" is said only once the board has answered, never while it is still on its way.
/// </summary>
public sealed class BoardNote : Component
{
    private LeaderBoardManager _board = null!;
    private Toggle _circleTab = null!;
    private GameObject _rows = null!;
    private GameObject[] _notes = [];

    /// <summary>
    /// Follows the board <paramref name="circleTab"/> picks on <paramref name="board"/> while no row
    /// of <paramref name="rows"/> shows; <paramref name="notes"/> are the lines for each
    /// <see cref="BoardState"/>, in its order: loading, offline, unreachable, and the empty board's.
    /// </summary>
    public void Set(LeaderBoardManager board, Toggle circleTab, GameObject rows, params GameObject[] notes)
    {
        _board = board;
        _circleTab = circleTab;
        _rows = rows;
        _notes = notes;
    }

    protected override void LateUpdate()
    {
        var shown = HasRows() ? -1 : (int)_board.StateOf(_circleTab.IsOn ? GameMode.Circle : GameMode.HexCircle);
        for (var i = 0; i < _notes.Length; i++)
        {
            if (_notes[i].ActiveSelf != (i == shown))
            {
                _notes[i].SetActive(i == shown);
            }
        }
    }

    // By index: an enumerator of the children's list, reached through its interface, would be a
    // new object every frame until the runtime happens to optimise it away.
    private bool HasRows()
    {
        var rows = _rows.Children;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].ActiveSelf)
            {
                return true;
            }
        }
        return false;
    }
}
