using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Ui;

public enum SelectableTransition
{
    /// <summary>No visual response to hover and press.</summary>
    None,
    /// <summary>The target graphic is tinted by the state colour.</summary>
    ColorTint,
}

/// <summary>Tints multiplied into a control's target graphic in each state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.75f, 0.75f, 0.75f),
        new Color(0.75f, 0.75f, 0.75f, 0.5f));
}

/// <summary>
/// Base of the controls: the interactable switch (combined with the canvas groups above), the
/// hover and press state, and the tint of the target graphic that shows them.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;
    private bool _isTargetGraphicSet;

    public bool Interactable { get; set; } = true;

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic that shows the state; the graphic on the control's own object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_isTargetGraphicSet)
            {
                _targetGraphic = GetComponent<Graphic>();
                _isTargetGraphicSet = _targetGraphic is not null;
            }
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic is not null && _targetGraphic != value)
            {
                _targetGraphic.StateTint = Color.White;
            }
            _targetGraphic = value;
            _isTargetGraphicSet = true;
        }
    }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Own switch and every canvas group above: only then does the control react.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.StateOf(GameObject).IsInteractable;

    protected internal override void LateUpdate() => RefreshTint();

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        if (TargetGraphic is { } g && Transition == SelectableTransition.ColorTint)
        {
            g.StateTint = Color.White;
        }
    }

    /// <summary>Applies the tint of the current state to the target graphic now.</summary>
    public void RefreshTint()
    {
        var g = TargetGraphic;
        if (g is null || g.IsDestroyed)
        {
            return;
        }
        if (Transition != SelectableTransition.ColorTint)
        {
            g.StateTint = Color.White;
            return;
        }
        var colors = Colors;
        // Only the control's own switch shows as disabled. A canvas group turns controls off while
        // its screen fades in or out; tinting them then would dim the plates beyond the fade that
        // every other graphic of the screen follows, and make them jump when the fade ends.
        g.StateTint = !Interactable ? colors.Disabled
            : !IsInteractable() ? colors.Normal
            : IsPointerDown && IsPointerInside ? colors.Pressed
            : IsPointerInside ? colors.Highlighted
            : colors.Normal;
    }

    /// <summary>Enter or the pad's A on the focused control: what a click on it does. Only called while interactable.</summary>
    protected internal virtual void OnFocusPressed() { }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable())
        {
            IsPointerDown = true;
        }
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPointerDown = false;
        RefreshTint();
    }
}
