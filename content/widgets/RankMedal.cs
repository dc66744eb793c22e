using System.Numerics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>A leaderboard row's place on a gold, silver or bronze medal for the top three; others show the bare number.</summary>
public sealed class RankMedal : Component
{
    private static readonly Color[] s_medals = [new(1f, 0.8f, 0.3f), new(0.8f, 0.84f, 0.92f), new(0.86f, 0.56f, 0.33f)];

    internal TextLabel order = null!;
    internal Image medal = null!;
    internal Color textColor;
    internal Color onMedalColor;

    private string? _seen;

    protected override void LateUpdate()
    {
        var text = order.Text;
        if (ReferenceEquals(text, _seen))
        {
            return;
        }
        _seen = text;
        var place = text switch
        {
            "1" => 0,
            "2" => 1,
            "3" => 2,
            _ => -1,
        };
        medal.Enabled = place >= 0;
        if (place >= 0)
        {
            medal.Color = s_medals[place];
        }
        order.Color = place >= 0 ? onMedalColor : textColor;
        // On a medal the figure moves onto its middle.
        order.GameObject.Transform.LocalPosition = place >= 0 ? new Vector3(-2f, 0f, 0f) : Vector3.Zero;
    }
}
