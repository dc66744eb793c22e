using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tweens;

namespace Gyrex.Platform.Ui;

/// <summary>
/// Opacity and touch switches for a whole subtree. Values multiply (alpha) or combine with "and"
/// (interactable, blocks touches) down the tree; a group that ignores parent groups starts the
/// combination afresh at itself. A disabled group component has no effect.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: controls below do not react, yet still swallow touches if the group blocks them.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: graphics below are invisible to touches, which reach whatever lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined switches of every group on this object and above it.</summary>
    public static GroupState StateOf(GameObject obj)
    {
        // Collected bottom-up: stop at the first group that ignores its parents.
        var state = GroupState.Open;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    state = new GroupState(state.Alpha * g._alpha, state.IsInteractable && g.Interactable, state.IsBlockingRaycasts && g.BlocksRaycasts);
                    stop |= g.IgnoreParentGroups;
                }
            }
            if (stop)
            {
                break;
            }
        }
        return state;
    }

    internal GroupState ApplyTo(GroupState parent)
    {
        var basis = IgnoreParentGroups ? GroupState.Open : parent;
        return new GroupState(basis.Alpha * _alpha, basis.IsInteractable && Interactable, basis.IsBlockingRaycasts && BlocksRaycasts);
    }
}

/// <summary>What the canvas groups above an object allow it.</summary>
public readonly record struct GroupState(float Alpha, bool IsInteractable, bool IsBlockingRaycasts)
{
    public static readonly GroupState Open = new(1f, true, true);

    /// <summary>Applies the enabled groups of one object, in component order.</summary>
    internal static GroupState Apply(GameObject obj, GroupState state)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup g && g.Enabled)
            {
                state = g.ApplyTo(state);
            }
        }
        return state;
    }
}
