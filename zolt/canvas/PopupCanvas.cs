namespace Zolt.EzCanvas;

public delegate void OnPopupExit();

/// <summary>
/// A canvas that, when shown, goes on top of the popup background's stack with the dimming layer
/// beneath it, and calls its exit callback after every hide.
/// </summary>
public class PopupCanvas : BaseCanvas
{
    private OnPopupExit? _onExitDelegate;

    internal OnPopupExit? onExitDelegate
    {
        get => _onExitDelegate;
        set => _onExitDelegate = value;
    }

    public override void Show(bool ignoreTransition = false)
    {
        var background = PopupBackground.AutoInstanceIn(Engine);
        if (background is null)
        {
            Engine.Log.Warning(string.Format("{0}:{1} trying to show up, but cannot find any {2}", nameof(PopupCanvas), Name, nameof(PopupBackground)), Name);
        }
        else
        {
            background.RegistPopup(this);
        }
        SetEnable(true, ignoreTransition);
    }

    internal void UserHide() => Hide(false);

    protected override void OnHideFinished()
    {
        base.OnHideFinished();
        _onExitDelegate?.Invoke();
    }
}

public static class PopupCanvasExtensionMethods
{
    public static T onExit<T>(this T popup, OnPopupExit onPopupExitDelegate) where T : PopupCanvas
    {
        popup.onExitDelegate = onPopupExitDelegate;
        return popup;
    }
}
