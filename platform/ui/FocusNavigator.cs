using System.Numerics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Ui;

/// <summary>
/// Finds the controls the keyboard and pad focus may land on, and the one a step leads to.
/// Focus reaches only what a click could: an interactable control whose centre, hit-tested as a
/// click would be, lands on the control itself. So a popup's dimming layer takes the screen
/// beneath out of reach, and a screen sliding away leaves with its controls. A control in a
/// scroll view counts while the view itself can be clicked, even scrolled out of sight: the view
/// scrolls it in when it takes the focus.
/// </summary>
internal sealed class FocusNavigator(Engine engine)
{
    private readonly List<Selectable> _candidates = [];

    /// <summary>Every control the focus may take now, in reading order: top row first, left to right.</summary>
    public IReadOnlyList<Selectable> Candidates()
    {
        _candidates.Clear();
        var canvases = engine.Service<UiCanvases>();
        foreach (var canvas in canvases.Canvases)
        {
            if (canvas.IsActiveAndEnabled && !canvas.IsNested)
            {
                Collect(canvas.GameObject);
            }
        }
        for (var i = _candidates.Count - 1; i >= 0; i--)
        {
            if (!IsReachable(_candidates[i]))
            {
                _candidates.RemoveAt(i);
            }
        }
        _candidates.Sort(static (a, b) => CompareReading(a.RectTransform.ScreenRect, b.RectTransform.ScreenRect));
        return _candidates;
    }

    public bool IsReachable(Selectable control)
    {
        if (control.IsDestroyed || !control.IsInteractable() || control is Scrollbar)
        {
            return false;
        }
        var rect = control.RectTransform.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }
        var point = rect.Center;
        var scroll = ScrollViewOf(control);
        if (scroll is not null)
        {
            var view = scroll.Viewport.ScreenRect;
            point = Vector2.Clamp(point, view.Min, view.Max);
        }
        var screen = engine.Screen;
        if (point.X < 0f || point.Y < 0f || point.X > screen.Width || point.Y > screen.Height)
        {
            return false;
        }
        var hit = engine.Service<UiCanvases>().Raycast(point);
        if (hit is null)
        {
            return false;
        }
        return scroll is null
            ? ReferenceEquals(EventSystem.FindHandler<Selectable>(hit.GameObject), control)
            : IsWithin(hit.GameObject, scroll.GameObject);
    }

    /// <summary>The control a step from <paramref name="from"/> leads to; null when there is none that way.</summary>
    public Selectable? Step(Selectable from, UiNavigation step)
    {
        var candidates = Candidates();
        if (candidates.Count == 0)
        {
            return null;
        }
        var index = IndexOf(candidates, from);
        switch (step)
        {
            case UiNavigation.Next:
                return candidates[index < 0 ? 0 : (index + 1) % candidates.Count];
            case UiNavigation.Previous:
                return candidates[index < 0 ? candidates.Count - 1 : (index - 1 + candidates.Count) % candidates.Count];
        }
        var direction = step switch
        {
            UiNavigation.Up => Vector2.UnitY,
            UiNavigation.Down => -Vector2.UnitY,
            UiNavigation.Left => -Vector2.UnitX,
            UiNavigation.Right => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        if (direction == Vector2.Zero)
        {
            return null;
        }
        var fromRect = from.RectTransform.ScreenRect;
        var origin = fromRect.Center;
        // Only what lies past the focused control's own edge counts as that way: a control of the
        // row below reached by Right would be a step down in disguise.
        var reach = MathF.Abs(direction.X) * fromRect.Width * 0.5f + MathF.Abs(direction.Y) * fromRect.Height * 0.5f;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, from))
            {
                continue;
            }
            var v = c.RectTransform.ScreenRect.Center - origin;
            var along = Vector2.Dot(v, direction);
            if (along <= reach)
            {
                continue;
            }
            // A control straight ahead beats a nearer one off to the side: sideways distance weighs double.
            var across = MathF.Abs(direction.X * v.Y - direction.Y * v.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    /// <summary>
    /// Where the focus starts on a screen: its largest control, the first of them in reading order
    /// on a tie. The main action of a screen is drawn largest (the mode plates, replay, resume),
    /// and the small corner controls (exit, close) are never where a stray press of A lands.
    /// </summary>
    public Selectable? Default()
    {
        Selectable? best = null;
        var bestArea = 0f;
        foreach (var c in Candidates())
        {
            var size = c.RectTransform.ScreenRect.Size;
            // Within a pixel counts as a tie, so two plates of one design go by reading order.
            var area = size.X * size.Y;
            if (best is null || area > bestArea + size.X + size.Y)
            {
                best = c;
                bestArea = area;
            }
        }
        return best;
    }

    /// <summary>The scroll view whose content holds the control, if any.</summary>
    public static ScrollRect? ScrollViewOf(Selectable control)
    {
        for (var o = control.GameObject.Parent; o is not null; o = o.Parent)
        {
            var scroll = o.GetComponent<ScrollRect>();
            if (scroll is { IsActiveAndEnabled: true, Content: not null } && IsWithin(control.GameObject, scroll.Content.GameObject))
            {
                return scroll;
            }
        }
        return null;
    }

    /// <summary>Higher first; on one row (centres closer than half the shorter height), left first.</summary>
    internal static int CompareReading(UiRect a, UiRect b)
    {
        var ca = a.Center;
        var cb = b.Center;
        var row = 0.5f * MathF.Min(a.Height, b.Height);
        if (MathF.Abs(ca.Y - cb.Y) > row)
        {
            return cb.Y.CompareTo(ca.Y);
        }
        return ca.X.CompareTo(cb.X);
    }

    private void Collect(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable s && s.IsActiveAndEnabled)
            {
                _candidates.Add(s);
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && !children[i].IsDestroyed)
            {
                Collect(children[i]);
            }
        }
    }

    private static int IndexOf(IReadOnlyList<Selectable> list, Selectable item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    private static bool IsWithin(GameObject obj, GameObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
