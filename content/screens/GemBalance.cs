using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Kit;
using Gyrex.Content.Widgets;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Screens;

/// <summary>
/// A plate with the gem icon and the wallet's balance, which follows the wallet's changes: a rise
/// is counted up (and flies in from the tally's origin, where the caller gives one).
/// </summary>
internal sealed class GemBalance(WidgetKit kit)
{
    public GemTally Build(GameObject parent, string name, Vector2 position)
    {
        var row = kit.Create(name, parent);
        WidgetKit.Place(row, Anchor.Middle, position, new Vector2(360f, 120f));
        kit.Plate(row, Palette.ButtonSecondary.WithAlpha(0.85f), isTouchable: false);
        var icon = kit.Picture(row, "GemIcon", kit.Art.GemIcon, Color.White, Anchor.Middle, new Vector2(-110f, 0f), new Vector2(84f, 84f));
        var value = kit.Label(row, "Value", null, 64f, Palette.Text, Anchor.Middle, new Vector2(45f, 0f), new Vector2(230f, 100f), TextAlignment.MiddleLeft);
        var figure = Figure(kit, row);
        row.AddComponent<BalanceLabel>().label = figure;
        return Tally(row, figure, value, icon.RectTransform);
    }

    /// <summary>A label that only holds a figure for a tally to show; never drawn.</summary>
    public static TextLabel Figure(WidgetKit kit, GameObject parent)
    {
        var holder = kit.Create("Figure", parent);
        WidgetKit.Place(holder, Anchor.Middle, Vector2.Zero, Vector2.Zero);
        var figure = holder.AddComponent<TextLabel>();
        figure.RaycastTarget = false;
        holder.SetActive(false);
        return figure;
    }

    public GemTally Tally(GameObject on, TextLabel figure, TextLabel shown, RectTransform icon)
    {
        var tally = on.AddComponent<GemTally>();
        tally.source = figure;
        tally.target = shown;
        tally.icon = icon;
        tally.gem = kit.Art.GemIcon;
        return tally;
    }

    /// <summary>A layer over everything built on <paramref name="panel"/> so far, for gems in flight.</summary>
    public GemBalance Flights(GemTally tally, GameObject panel, RectTransform from)
    {
        var layer = kit.Create("GemFlights", panel);
        tally.layer = WidgetKit.Stretch(layer);
        tally.origin = from;
        return this;
    }
}
