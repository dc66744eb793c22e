using System.Numerics;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// Stacks the active children of a scroll view's content from its top, one fixed row height
/// apart, and sizes the content to them, so the view scrolls exactly over the rows that show.
/// Positions are written only when they change: a board that stands still costs one pass.
/// </summary>
public sealed class StackedRows : Component
{
    internal float rowHeight = 100f;
    internal float spacing;

    protected override void LateUpdate()
    {
        var y = 0f;
        // By index: the list's enumerator, reached through its interface, would be a new object every frame.
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }
            var place = new Vector2(0f, -y);
            if (rect.AnchoredPosition != place)
            {
                rect.AnchoredPosition = place;
            }
            y += rowHeight + spacing;
        }
        var own = GetComponent<RectTransform>()!;
        var height = MathF.Max(0f, y - spacing);
        if (own.SizeDelta.Y != height)
        {
            own.SizeDelta = own.SizeDelta with { Y = height };
        }
    }
}
