using Gyrex.Game.Online;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The player's own row under the board: while the player has no entry on it (the place reads "-"),
/// the row's columns give way to a line that says so.
/// </summary>
public sealed class NoPlaceNote : Component
{
    private LeaderBoardItem _item = null!;
    private GameObject _note = null!;
    private bool? _isUnplaced;

    public void Set(LeaderBoardItem item, GameObject note)
    {
        _item = item;
        _note = note;
    }

    protected override void LateUpdate()
    {
        var text = _item.orderText.Text;
        var isUnplaced = text.Length == 0 || text == "-";
        if (_isUnplaced == isUnplaced)
        {
            return;
        }
        _isUnplaced = isUnplaced;
        _note.SetActive(isUnplaced);
        _item.orderText.GameObject.SetActive(!isUnplaced);
        _item.nameText.GameObject.SetActive(!isUnplaced);
        _item.scoreText.GameObject.SetActive(!isUnplaced);
        _item.dateText.GameObject.SetActive(!isUnplaced);
    }
}
