using System.Numerics;
using Gyrex.Platform.Input;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Visual;

/// <summary>
/// A paged carousel over a horizontally scrolled row: once the finger lifts, the row eases to the
/// item nearest the release, which grows to full size while the others shrink to 80 %.
/// </summary>
public sealed class SwipeMenu : Component
{
    private const float Ease = 0.1f;
    private const float ShrunkScale = 0.8f;

    internal Scrollbar? scrollBar;
    internal GameObject? scrollContent;
    internal float scrollPos;
    internal float[] pos = [];

    protected override void Start() => pos = new float[scrollContent?.Children.Count ?? 0];

    protected override void Update()
    {
        var n = pos.Length;
        // One item (or none) has nowhere to page to.
        if (n < 2 || scrollBar is null || scrollContent is null)
        {
            return;
        }
        var step = 1f / (n - 1);
        for (var i = 0; i < n; i++)
        {
            pos[i] = step * i;
        }
        var half = step / 2f;
        var isFingerDown = Engine.GetService<InputSystem>()?.IsPrimaryDown ?? false;
        if (isFingerDown)
        {
            scrollPos = scrollBar.Value;
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                if (IsNearest(i, half))
                {
                    var value = scrollBar.Value;
                    scrollBar.Value = value + (pos[i] - value) * Ease;
                }
            }
        }
        var items = scrollContent.Children;
        for (var i = 0; i < n; i++)
        {
            if (!IsNearest(i, half))
            {
                continue;
            }
            for (var j = 0; j < n && j < items.Count; j++)
            {
                var target = j == i ? 1f : ShrunkScale;
                var scale = items[j].Transform.LocalScale;
                var x = scale.X + (target - scale.X) * Ease;
                var y = scale.Y + (target - scale.Y) * Ease;
                items[j].Transform.LocalScale = new Vector3(x, y, 0f);
            }
        }
    }

    private bool IsNearest(int i, float half) => pos[i] - half < scrollPos && scrollPos < pos[i] + half;
}
