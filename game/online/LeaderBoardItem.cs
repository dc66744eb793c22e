using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Online;

/// <summary>
/// One row of the leaderboard screen. Every text it is given comes from other players' entries,
/// so it only ever lands in a label as plain text; a name wider than its label is cut at the edge.
/// </summary>
public class LeaderBoardItem : Component
{
    internal TextLabel orderText = null!;
    internal TextLabel nameText = null!;
    internal TextLabel scoreText = null!;
    internal TextLabel dateText = null!;

    public LeaderBoardItem SetOrder(string order)
    {
        orderText.Text = order;
        return this;
    }

    public LeaderBoardItem SetName(string name)
    {
        nameText.Text = name;
        return this;
    }

    public LeaderBoardItem SetScore(string score)
    {
        scoreText.Text = score;
        return this;
    }

    public LeaderBoardItem SetDate(string date)
    {
        dateText.Text = date;
        return this;
    }
}
