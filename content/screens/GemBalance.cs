using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Content.Widgets;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Screens;

/// <summary>A plate with the gem icon and the wallet's balance, which follows the wallet's changes.</summary>
internal sealed class GemBalance(WidgetKit kit)
{
    public void Build(GameObject parent, string name, Vector2 position)
    {
        var row = kit.Create(name, parent);
        WidgetKit.Place(row, Anchor.Middle, position, new Vector2(360f, 120f));
        kit.Plate(row, Palette.ButtonSecondary.WithAlpha(0.85f), isTouchable: false);
        kit.Picture(row, "GemIcon", kit.Art.GemIcon, Color.White, Anchor.Middle, new Vector2(-110f, 0f), new Vector2(84f, 84f));
        var value = kit.Label(row, "Value", null, 64f, Palette.Text, Anchor.Middle, new Vector2(45f, 0f), new Vector2(230f, 100f), TextAlignment.MiddleLeft);
        row.AddComponent<BalanceLabel>().label = value;
    }
}
