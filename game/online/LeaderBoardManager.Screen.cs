using Gyrex.Game.Shell;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Online;

public partial class LeaderBoardManager
{
    // Highest first. A cached delegate: showing a board allocates nothing for the sort's sake.
    private static readonly Comparison<ElementLeaderBoard> s_byScoreDescending = static (a, b) => b.score.CompareTo(a.score);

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
    /// Fills the rows from <paramref name="list"/>, sorted in place. Texts are made only for the
    /// rows that show them, so a long list costs its sort and one pass, nothing per entry.
    /// While the screen stays open, a newer value of the shown list fills it again.
    /// </summary>
    private void ShowLeaderboardMode(List<ElementLeaderBoard> list)
    {
        _shownList = list;
        foreach (var row in listLeaderboardItems)
        {
            row.SetActive(false);
        }
        list.Sort(s_byScoreDescending);
        string? localName = null;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var isMine = e.deviceID == deviceID;
            if (i >= MAX_LEADERBOARD_COUNT)
            {
                if (isMine)
                {
                    Fill(playerItem, i, e, localName ??= namePlayer);
                }
                continue;
            }
            var item = _rows[i];
            listLeaderboardItems[i].SetActive(true);
            item.SetOrder(LeaderboardText.Order(i + 1)).SetScore(LeaderboardText.Score(e.score)).SetDate(e.date);
            if (isMine)
            {
                item.SetName(localName ??= namePlayer);
                Fill(playerItem, i, e, localName);
            }
            else
            {
                item.SetName(e.name);
            }
        }
    }

    private static void Fill(LeaderBoardItem item, int position, ElementLeaderBoard e, string name) =>
        item.SetOrder(LeaderboardText.Order(position + 1)).SetScore(LeaderboardText.Score(e.score)).SetDate(e.date).SetName(name);
}
