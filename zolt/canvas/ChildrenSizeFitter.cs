using System.Numerics;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Zolt.UICanvasUtil;

/// <summary>
/// Stacks the container's active children from the top down with a fixed spacing and sizes the
/// container to fit them plus a top and a bottom margin. Children are expected to be anchored to
/// the top (anchor min and max y both 1).
/// </summary>
public sealed class ChildrenSizeFitter : Component
{
    internal float offsetTop;
    internal float offsetBottom;
    internal float spacing;
    internal readonly List<RectTransform> listChildren = [];
    private readonly List<GameObject> _knownChildren = [];
    private RectTransform? _rect;

    private RectTransform Rect => _rect ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"ChildrenSizeFitter on '{Name}' needs a RectTransform.");

    protected override void Start() => GetChildren();

    protected override void LateUpdate()
    {
        if (HasChildSetChanged())
        {
            GetChildren();
            return;
        }
        foreach (var child in listChildren)
        {
            if (child.HasPlacementChanged)
            {
                GetChildren();
                return;
            }
        }
    }

    private bool HasChildSetChanged()
    {
        var children = GameObject.Children;
        if (children.Count != _knownChildren.Count)
        {
            return true;
        }
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] != _knownChildren[i])
            {
                return true;
            }
        }
        return false;
    }

    private void GetChildren()
    {
        listChildren.Clear();
        _knownChildren.Clear();
        // By index: a foreach over the read-only list boxes its enumerator, and this runs every frame.
        var children = GameObject.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            _knownChildren.Add(child);
            if (child.ActiveInHierarchy && child.GetComponent<RectTransform>() is { } rect)
            {
                listChildren.Add(rect);
            }
        }
        Layout();
    }

    private void Layout()
    {
        var container = Rect;
        container.ForceUpdateRectTransforms();
        var y = offsetTop;
        for (var i = 0; i < listChildren.Count; i++)
        {
            var child = listChildren[i];
            child.Pivot = child.Pivot with { Y = 1f };
            child.AnchorMax = child.AnchorMax with { Y = 1f };
            child.ForceUpdateRectTransforms();
            child.AnchoredPosition = new Vector2(child.AnchoredPosition.X, -y);
            y += child.SizeDelta.Y;
            if (i < listChildren.Count - 1)
            {
                y += spacing;
            }
        }
        container.SizeDelta = new Vector2(container.SizeDelta.X, y + offsetBottom);
        container.ForceUpdateRectTransforms();
    }
}
