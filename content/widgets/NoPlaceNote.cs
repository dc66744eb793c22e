using Gyrex.Game.Gameplay;
using Gyrex.Game.Online;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The player's own row under the board: while the player has no entry on it (the place reads "-"),
/// the row's columns give way to a line that says so, once the board has answered; before that the
/// row stays blank, since whether the player has an entry is not known yet.
/// </summary>
public sealed class NoPlaceNote : Component
{
    private LeaderBoardItem _item = null!;
    private GameObject _note = null!;
    private LeaderBoardManager _board = null!;
    private Toggle _circleTab = null!;
    private bool? _isUnplaced;

    public void Set(LeaderBoardItem item, GameObject note, LeaderBoardManager board, Toggle circleTab)
    {
        _item = item;
        _note = note;
        _board = board;
        _circleTab = circleTab;
    }

    protected override void LateUpdate()
    {
        var text = _item.orderText.Text;
        var isUnplaced = text.Length == 0 || text == "-";
        var isKnown = !isUnplaced || _board.StateOf(_circleTab.IsOn ? GameMode.Circle : GameMode.HexCircle) == BoardState.Read;
        if (_note.ActiveSelf != (isUnplaced && isKnown))
        {
            _note.SetActive(isUnplaced && isKnown);
        }
        if (_isUnplaced == isUnplaced)
        {
            return;
        }
        _isUnplaced = isUnplaced;
        _item.orderText.GameObject.SetActive(!isUnplaced);
        _item.nameText.GameObject.SetActive(!isUnplaced);
        _item.scoreText.GameObject.SetActive(!isUnplaced);
        _item.dateText.GameObject.SetActive(!isUnplaced);
    }
}
