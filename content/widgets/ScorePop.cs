using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The score answers every point: it jumps up and flashes the accent colour, then settles back.
/// Driven by the run's points as the flow controller counts them, so it never disagrees with the text.
/// </summary>
public sealed class ScorePop : Component
{
    internal GameController game = null!;
    internal TextLabel label = null!;
    internal Color restColor = Color.White;
    internal Color flashColor = Color.White;
    internal float seconds = 0.28f;
    internal float scale = 1.3f;

    private int _seen;
    private float _age = float.MaxValue;

    protected override void LateUpdate()
    {
        var score = game.CurrentScore;
        if (score != _seen)
        {
            // A new run resets to 0 quietly; only a gain pops.
            _age = score > _seen ? 0f : float.MaxValue;
            _seen = score;
            if (_age == float.MaxValue)
            {
                Settle();
            }
        }
        if (_age == float.MaxValue)
        {
            return;
        }
        _age += Engine.Time.DeltaTime;
        if (_age >= seconds)
        {
            _age = float.MaxValue;
            Settle();
            return;
        }
        var t = _age / seconds;
        var ease = (1f - t) * (1f - t);
        var s = 1f + ((scale - 1f) * ease);
        Transform.LocalScale = new Vector3(s, s, 1f);
        label.Color = Palette(t);
    }

    private Color Palette(float t) => Art.Palette.Lerp(flashColor, restColor, t);

    private void Settle()
    {
        Transform.LocalScale = Vector3.One;
        label.Color = restColor;
    }
}
