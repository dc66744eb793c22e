using System.Numerics;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// A bar that empties over the seconds an offer stays open, restarted whenever its panel opens.
/// It counts game time, as the offer's own wait does, so both reach zero together.
/// </summary>
public sealed class OfferCountdown : Component
{
    internal RectTransform bar = null!;
    internal float seconds = 5f;

    private float _fullWidth = -1f;
    private float _left;

    protected override void OnEnable()
    {
        if (_fullWidth < 0f)
        {
            _fullWidth = bar.SizeDelta.X;
        }
        _left = seconds;
        Show();
    }

    protected override void Update()
    {
        if (_left <= 0f)
        {
            return;
        }
        _left = MathF.Max(0f, _left - Engine.Time.DeltaTime);
        Show();
    }

    private void Show()
    {
        var share = seconds > 0f ? _left / seconds : 0f;
        bar.SizeDelta = new Vector2(_fullWidth * share, bar.SizeDelta.Y);
    }
}
