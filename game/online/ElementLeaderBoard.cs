namespace Gyrex.Game.Online;

/// <summary>One leaderboard entry as the game holds it after reading the shared list.</summary>
public class ElementLeaderBoard
{
    public int index;
    public string name;
    public int score;
    public string date;
    public string deviceID;

    public ElementLeaderBoard(int index, string name, int score, string date, string deviceID)
    {
        this.index = index;
        this.name = name;
        this.score = score;
        this.date = date;
        this.deviceID = deviceID;
    }

    public override string ToString() => $"{name} {score} {date} {deviceID}";
}
