using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>The leaderboard's note for a board with no entry: shown while the list holds no row in view.</summary>
public sealed class EmptyBoardNote : Component
{
    private GameObject _rows = null!;
    private GameObject _note = null!;

    public void Set(GameObject rows, GameObject note)
    {
        _rows = rows;
        _note = note;
    }

    protected override void LateUpdate()
    {
        var isEmpty = true;
        foreach (var row in _rows.Children)
        {
            if (row.ActiveSelf)
            {
                isEmpty = false;
                break;
            }
        }
        if (_note.ActiveSelf != isEmpty)
        {
            _note.SetActive(isEmpty);
        }
    }
}
