using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// Tells the window when a screen of idle decoration is all there is to see: the screen fully
/// shown and nothing tweening (no fade, no control scaling, no run starting). A run never shows
/// it, so play is never shown at the lower rate.
/// </summary>
public sealed class IdleScreen : Component
{
    internal CanvasGroup? screen;

    /// <summary>Whether the last frame found the screen at rest; slow decoration may stand still while it is.</summary>
    public bool IsAtRest { get; private set; }

    protected override void LateUpdate()
    {
        IsAtRest = screen is { Alpha: >= 1f, Interactable: true } && Engine.Tweens.ActiveCount == 0;
        if (IsAtRest)
        {
            Engine.Screen.IsOnlyIdleMotion = true;
        }
    }

    protected override void OnDisable() => IsAtRest = false;
}
