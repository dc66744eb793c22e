using System.Numerics;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// A purchase celebrates on its row: a ring of sparks bursts from the row's picture, the picture
/// jumps, and the row's rim flashes gold, on real time, about half a second in all.
/// </summary>
public sealed class BuyCheer : Component
{
    private const float Seconds = 0.6f;

    internal SkinItemBase row = null!;
    internal RectTransform picture = null!;
    internal Image flash = null!;
    internal List<Image> sparks = [];

    private float _age = Seconds;
    private Action _cheer = null!;

    /// <summary>Purchases cheered so far.</summary>
    internal int Count { get; private set; }

    protected override void Awake()
    {
        _cheer = Cheer;
        row.Bought += _cheer;
        Show(Seconds);
    }

    protected override void OnDestroy() => row.Bought -= _cheer;

    private void Cheer()
    {
        Count++;
        _age = 0f;
        Show(0f);
    }

    protected override void LateUpdate()
    {
        if (_age >= Seconds)
        {
            return;
        }
        _age += Engine.Time.UnscaledDeltaTime;
        Show(_age);
    }

    private void Show(float age)
    {
        var t = MathF.Min(1f, age / Seconds);
        var isOn = t < 1f;
        var jump = isOn ? 1f + (0.35f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.6f))) : 1f;
        picture.GameObject.Transform.LocalScale = new Vector3(jump, jump, 1f);
        flash.Enabled = isOn;
        flash.Color = flash.Color.WithAlpha(0.8f * (1f - t));
        for (var i = 0; i < sparks.Count; i++)
        {
            var spark = sparks[i];
            spark.Enabled = isOn;
            if (!isOn)
            {
                continue;
            }
            var a = i * MathF.Tau / sparks.Count;
            var reach = 40f + (150f * (1f - ((1f - t) * (1f - t))));
            spark.RectTransform.AnchoredPosition = picture.AnchoredPosition + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach);
            spark.Color = spark.Color.WithAlpha(1f - t);
        }
    }
}
