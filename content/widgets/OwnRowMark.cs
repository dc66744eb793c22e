using Gyrex.Game.Online;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// A leaderboard row that holds the player's own entry (the place and name of the own row under
/// the list) wears the own row's band, so a player among the top 50 finds themself in the list.
/// </summary>
public sealed class OwnRowMark : Component
{
    internal LeaderBoardItem row = null!;
    internal LeaderBoardItem own = null!;
    internal Image plate = null!;
    internal Color plainColor;
    internal Color ownColor;

    private bool? _isOwn;

    protected override void LateUpdate()
    {
        var place = own.orderText.Text;
        var isOwn = place.Length > 0 && place != "-" && place == row.orderText.Text && own.nameText.Text == row.nameText.Text;
        if (_isOwn == isOwn)
        {
            return;
        }
        _isOwn = isOwn;
        plate.Color = isOwn ? ownColor : plainColor;
    }
}
