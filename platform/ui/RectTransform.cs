using System.Numerics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Ui;

/// <summary>
/// Placement of a user-interface object inside its parent's rectangle, in canvas units (y up).
///
/// The anchors are fractions of the parent rectangle; the two anchor points plus
/// <see cref="SizeDelta"/> give the size, and the pivot lands at the anchors' pivot-weighted point
/// moved by <see cref="AnchoredPosition"/>. Scale (the object's <see cref="Transform.LocalScale"/>)
/// and rotation (<see cref="Transform.LocalAngle"/>) act about the pivot. The object's
/// <see cref="Transform.LocalPosition"/> (x and y, canvas units; zero unless code moves it) shifts
/// the pivot further, so code and tweens that move an object's local position move its rectangle
/// too. The object on which a root <see cref="Canvas"/> sits spans the whole canvas, whatever its
/// own values say.
///
/// Results are cached and recomputed when this rectangle, its transform, its parent or the
/// parent's result changes, so reading them is cheap and always current.
/// </summary>
public sealed class RectTransform : Component
{
    private static long s_nextSerial;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private int _version;

    private int _cachedVersion = -1;
    private int _cachedTransformVersion = -1;
    private int _cachedParentVersion = -1;
    private long _cachedParentSerial = -1;
    private RectTransform? _cachedParent;
    private Vector2 _cachedRootSize = new(-1f, -1f);
    private long _serial;

    private UiRect _rect;
    private Vector2 _pivotInParent;
    private Matrix3x2 _localToParent = Matrix3x2.Identity;
    private Matrix3x2 _localToCanvas = Matrix3x2.Identity;
    private Matrix3x2 _canvasToLocal = Matrix3x2.Identity;
    private bool _isInvertible = true;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetField(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetField(ref _anchorMax, value);
    }

    /// <summary>0..1 within the own rectangle, (0, 0) bottom-left.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetField(ref _pivot, value);
    }

    /// <summary>Pivot offset from the anchors' reference point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => SetField(ref _anchoredPosition, value);
    }

    /// <summary>Size beyond the span between the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetField(ref _sizeDelta, value);
    }

    /// <summary>Bottom-left corner relative to the lower-left anchor point.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Top-right corner relative to the upper-right anchor point.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    /// <summary>
    /// Set whenever the computed placement may have changed (own values, scale, rotation, parent);
    /// never cleared by the toolkit: layout code that watches it clears it.
    /// </summary>
    public bool HasPlacementChanged { get; set; } = true;

    /// <summary>The own rectangle in local units, relative to the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            EnsureUpdated();
            return _rect;
        }
    }

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            EnsureUpdated();
            return _pivotInParent;
        }
    }

    /// <summary>Maps local units (relative to the pivot) to canvas units.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            EnsureUpdated();
            return _localToCanvas;
        }
    }

    /// <summary>The bounding box of the four corners in canvas units.</summary>
    public UiRect CanvasRect
    {
        get
        {
            EnsureUpdated();
            return BoundsOf(_rect, _localToCanvas);
        }
    }

    /// <summary>The bounding box of the four corners in screen pixels (bottom-left origin).</summary>
    public UiRect ScreenRect
    {
        get
        {
            EnsureUpdated();
            var canvas = RootCanvas;
            var toScreen = canvas is null ? _localToCanvas : _localToCanvas * canvas.CanvasToScreen;
            return BoundsOf(_rect, toScreen);
        }
    }

    /// <summary>The root canvas above (or on) this object, or null outside any canvas.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var o = GameObject; o is not null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c is not null)
                {
                    found = c;
                }
            }
            return found;
        }
    }

    /// <summary>Bumped on every recomputation; children compare it to know their parent moved.</summary>
    internal long Serial
    {
        get
        {
            EnsureUpdated();
            return _serial;
        }
    }

    /// <summary>Fills four corners (bottom-left, top-left, top-right, bottom-right) in canvas units.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        }
        EnsureUpdated();
        corners[0] = Vector2.Transform(new Vector2(_rect.X, _rect.Y), _localToCanvas);
        corners[1] = Vector2.Transform(new Vector2(_rect.X, _rect.YMax), _localToCanvas);
        corners[2] = Vector2.Transform(new Vector2(_rect.XMax, _rect.YMax), _localToCanvas);
        corners[3] = Vector2.Transform(new Vector2(_rect.XMax, _rect.Y), _localToCanvas);
    }

    /// <summary>Converts a screen point into this rectangle's local units; false when the placement is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        EnsureUpdated();
        var canvas = RootCanvas;
        var toScreen = canvas is null ? _localToCanvas : _localToCanvas * canvas.CanvasToScreen;
        if (!Matrix3x2.Invert(toScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>True when a canvas-unit point lies on the rectangle (false for a collapsed one, such as scale 0).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        EnsureUpdated();
        return _isInvertible && _rect.Contains(Vector2.Transform(canvasPoint, _canvasToLocal));
    }

    /// <summary>A canvas-unit point in local units; false for a collapsed rectangle.</summary>
    public bool CanvasPointToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        EnsureUpdated();
        local = _isInvertible ? Vector2.Transform(canvasPoint, _canvasToLocal) : default;
        return _isInvertible;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && _rect.Contains(local);

    /// <summary>Recomputes this rectangle and every rectangle below it now, rather than on next read.</summary>
    public void ForceUpdateRectTransforms()
    {
        _cachedVersion = -1;
        EnsureUpdated();
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GetComponent<RectTransform>()?.ForceUpdateRectTransforms();
        }
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/>. With <paramref name="isKeepingScreenPlacement"/>
    /// the anchored position and size delta are adjusted so that the pivot stays on the same canvas
    /// point and the rectangle keeps its size (scale and rotation are not compensated).
    /// </summary>
    public void SetParent(GameObject? parent, bool isKeepingScreenPlacement)
    {
        if (!isKeepingScreenPlacement)
        {
            GameObject.SetParent(parent);
            return;
        }
        EnsureUpdated();
        var pivotOnCanvas = Vector2.Transform(Vector2.Zero, _localToCanvas);
        var size = _rect.Size;
        GameObject.SetParent(parent);
        var newParent = parent?.GetComponent<RectTransform>();
        if (newParent is null)
        {
            return;
        }
        if (!Matrix3x2.Invert(newParent.LocalToCanvas, out var canvasToParent))
        {
            return;
        }
        var wanted = Vector2.Transform(pivotOnCanvas, canvasToParent);
        EnsureUpdated();
        SizeDelta = _sizeDelta + (size - _rect.Size);
        EnsureUpdated();
        AnchoredPosition = _anchoredPosition + (wanted - _pivotInParent);
    }

    /// <summary>Sets the size along one axis, keeping the anchors (size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRectSize();
        var span = axis == RectAxis.Horizontal
            ? (_anchorMax.X - _anchorMin.X) * parentSize.X
            : (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        SizeDelta = axis == RectAxis.Horizontal
            ? new Vector2(size - span, _sizeDelta.Y)
            : new Vector2(_sizeDelta.X, size - span);
    }

    private Vector2 ParentRectSize()
    {
        var parent = GameObject.Parent?.GetComponent<RectTransform>();
        return parent?.Rect.Size ?? Vector2.Zero;
    }

    private void SetField(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"'{GameObject?.Name}' cannot be placed with a value that is not a finite number.");
        }
        if (field == value)
        {
            return;
        }
        field = value;
        _version++;
        HasPlacementChanged = true;
    }

    internal void EnsureUpdated()
    {
        var obj = GameObject;
        var parent = obj.Parent?.GetComponent<RectTransform>();
        long parentSerial = parent?.Serial ?? 0;
        Canvas? rootCanvas = null;
        var rootSize = Vector2.Zero;
        if (parent is null)
        {
            rootCanvas = obj.GetComponent<Canvas>();
            rootSize = rootCanvas?.Size ?? Vector2.Zero;
        }
        var transform = obj.Transform;
        if (_cachedVersion == _version
            && _cachedTransformVersion == transform.LocalVersion
            && _cachedParentVersion == obj.ParentVersion
            && _cachedParentSerial == parentSerial
            && ReferenceEquals(_cachedParent, parent)
            && _cachedRootSize == rootSize)
        {
            return;
        }
        _cachedVersion = _version;
        _cachedTransformVersion = transform.LocalVersion;
        _cachedParentVersion = obj.ParentVersion;
        _cachedParentSerial = parentSerial;
        _cachedParent = parent;
        _cachedRootSize = rootSize;
        Recompute(parent, rootCanvas, rootSize, transform);
        _isInvertible = Matrix3x2.Invert(_localToCanvas, out _canvasToLocal);
        _serial = Interlocked.Increment(ref s_nextSerial);
        HasPlacementChanged = true;
    }

    private void Recompute(RectTransform? parent, Canvas? rootCanvas, Vector2 rootSize, Transform transform)
    {
        if (parent is null && rootCanvas is not null)
        {
            // A root canvas spans its canvas from the bottom-left origin; its own values do not apply.
            _rect = new UiRect(0f, 0f, rootSize.X, rootSize.Y);
            _pivotInParent = Vector2.Zero;
            _localToParent = Matrix3x2.Identity;
            _localToCanvas = Matrix3x2.Identity;
            return;
        }
        var parentRect = parent?._rect ?? default;
        var layout = Compute(parentRect, _anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta);
        _rect = layout.Rect;
        _pivotInParent = layout.PivotInParent + FiniteXY(transform.LocalPosition);
        var scale = transform.LocalScale;
        var radians = transform.LocalAngle * Rotations.DegreesToRadians;
        _localToParent = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (radians != 0f)
        {
            _localToParent *= Matrix3x2.CreateRotation(radians);
        }
        _localToParent *= Matrix3x2.CreateTranslation(_pivotInParent);
        _localToCanvas = parent is null ? _localToParent : _localToParent * parent._localToCanvas;
    }

    /// <summary>A re-parenting that could not invert its placement may leave non-numbers behind; they count as zero.</summary>
    private static Vector2 FiniteXY(Vector3 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);

    /// <summary>
    /// The anchor arithmetic on its own: the rectangle (relative to the pivot) and the pivot's
    /// place in the parent's local space, for a parent rectangle in that same space.
    /// </summary>
    public static (UiRect Rect, Vector2 PivotInParent) Compute(
        UiRect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var parentMin = parentRect.Min;
        var parentSize = parentRect.Size;
        var anchorLow = parentMin + anchorMin * parentSize;
        var anchorHigh = parentMin + anchorMax * parentSize;
        var size = anchorHigh - anchorLow + sizeDelta;
        var pivotInParent = anchorLow + (anchorHigh - anchorLow) * pivot + anchoredPosition;
        var rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        return (rect, pivotInParent);
    }

    internal static UiRect BoundsOf(UiRect rect, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        var b = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
        var c = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        var d = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }
}

public enum RectAxis
{
    Horizontal,
    Vertical,
}
