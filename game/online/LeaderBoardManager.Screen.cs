using Gyrex.Game.Shell;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Online;

public partial class LeaderBoardManager
{
    private List<ElementLeaderBoard>? _shownList;

    public void OnShowLeaderboard()
    {
        SoundManager.Instance?.PlayClickSound();
        panelLeaderboard.Show(false);
        toggleCircleMode.IsOn = true;
        ShowLeaderboardMode(leaderBoardModeCircle);
    }

    public void OnChangeLeaderboardCircle(Toggle toggle)
    {
        if (toggle.IsOn)
        {
            ShowLeaderboardMode(leaderBoardModeCircle);
        }
    }

    public void OnChangeLeaderboardHexagon(Toggle toggle)
    {
        if (toggle.IsOn)
        {
            ShowLeaderboardMode(leaderBoardModeHexagon);
        }
    }

    public void OnHideLeaderboard()
    {
        SoundManager.Instance?.PlayClickSound();
        panelLeaderboard.Hide(false);
    }

    /// <summary>
    /// Fills the rows from <paramref name="list"/>, sorted in place by score (equal scores keep the
    /// server's order: who reached the score first ranks higher), and the player's row from this
    /// device's entry on that board, wherever it stands; empty when it has none there.
    /// While the screen stays open, a newer read of the shown board fills it again.
    /// </summary>
    private void ShowLeaderboardMode(List<ElementLeaderBoard> list)
    {
        _shownList = list;
        foreach (var row in listLeaderboardItems)
        {
            row.SetActive(false);
        }
        SortByScoreDescending(list);
        string? localName = null;
        // This device's first row among those shown; -1 when it shows none.
        var position = -1;
        var count = Math.Min(list.Count, MAX_LEADERBOARD_COUNT);
        for (var i = 0; i < count; i++)
        {
            var e = list[i];
            var item = _rows[i];
            listLeaderboardItems[i].SetActive(true);
            item.SetOrder(LeaderboardText.Order(i + 1)).SetScore(LeaderboardText.Score(e.score)).SetDate(e.date);
            var isMine = e.deviceID == deviceID;
            if (isMine && position < 0)
            {
                position = i;
            }
            item.SetName(isMine ? localName ??= namePlayer : e.name);
        }
        if (_own.GetValueOrDefault(list) is { } own)
        {
            // A best still being checked stands at the place it would take, marked, for this device alone.
            var place = !own.IsChecking && position >= 0 ? position + 1 : own.Place;
            playerItem.SetOrder(LeaderboardText.Order((int)Math.Min(place, int.MaxValue))).SetScore(LeaderboardText.Score(own.Score))
                .SetDate(own.IsChecking ? LeaderboardText.Checking : own.Date)
                .SetName(localName ?? namePlayer);
        }
        else
        {
            // No entry on this board: no place and no score, rather than another board's.
            playerItem.SetOrder("").SetScore("").SetDate("").SetName("");
        }
    }

    /// <summary>Highest first and stable, so entries of equal score keep the order the server gave them; a list of at most 51 entries.</summary>
    private static void SortByScoreDescending(List<ElementLeaderBoard> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var e = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].score < e.score)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = e;
        }
    }
}
