using System.Numerics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tweens;

namespace Gyrex.Platform.Ui;

/// <summary>
/// Something a canvas draws inside its object's rectangle and that touches can hit. Drawn in
/// hierarchy order (a parent before its children, siblings in order), hit-tested in the reverse.
/// </summary>
public abstract class Graphic : Component, IAlphaTarget
{
    private RectTransform? _rectTransform;
    private Color _color = Color.White;
    private bool _wasDrawn;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                OnColorChanged();
            }
        }
    }

    /// <summary>The colour's alpha, so alpha tweens fade a graphic on its own.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>False: touches pass through this graphic to whatever lies beneath.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour when drawn; controls set it to show hover and press.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.IsDestroyed)
            {
                _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            }
            return _rectTransform;
        }
    }

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>True when a touch at this local point (relative to the pivot) lands on the graphic.</summary>
    protected internal virtual bool HitsLocalPoint(Vector2 local) => RectTransform.Rect.Contains(local);

    protected virtual void OnColorChanged() { }

    /// <summary>Draws the graphic; <see cref="UiDrawContext.Alpha"/> carries the canvas groups' opacity.</summary>
    protected internal abstract void OnDraw(UiDrawContext context);

    internal void DrawFrom(UiDrawContext context)
    {
        OnDraw(context);
        MarkVisible();
    }

    internal void MarkVisible()
    {
        if (!_wasDrawn)
        {
            _wasDrawn = true;
            GameObject.Scene.NotifyFirstVisible(GameObject);
        }
    }

    /// <summary>The colour as drawn: own colour, state tint and group opacity.</summary>
    protected Color EffectiveColor(UiDrawContext context)
    {
        var c = _color * StateTint;
        return c.WithAlpha(c.A * context.Alpha);
    }
}
