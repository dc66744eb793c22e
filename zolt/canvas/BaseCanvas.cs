/*
 * Switches a UI canvas between shown and hidden by writing the alpha, interactable and raycast
 * settings of its CanvasGroup. Show and Hide lead to SetEnable, which either applies everything at
 * once or starts the transition and hands it FinishShow or FinishHide to call at the end. The
 * active fields hold the values used while shown, so they survive a hide. The On... methods raise
 * the events and keep OnTransition in step.
 */
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Zolt.EzCanvas;

public delegate void BaseCanvasDelegate(BaseCanvas baseCanvas);

/// <summary>
/// A screen, panel or popup: a UI subtree switched as a whole through the canvas group of its
/// object. Every show and hide goes through <see cref="SetEnable"/>; a <see cref="Transition"/> on
/// the same object animates it. Notifications are raised before <see cref="Enable"/> changes, so
/// subscribers of a start notification still read the previous state.
/// </summary>
public partial class BaseCanvas : Component
{
    // Set by the scene; found on the object when the scene left it empty.
    internal CanvasGroup? canvasGroup;
    private Transition? _transitionComponent;
    private bool _onTransition;
    internal float activeAlpha = 1f;
    internal bool activeInteract = true;
    internal bool activeRaycast = true;
    /// <summary>
    /// Starts true, so a canvas counts as shown until its first hide, and a Show before that does
    /// nothing.
    /// </summary>
    internal bool m_Enable = true;

    public event BaseCanvasDelegate? onShowStart;

    public event BaseCanvasDelegate? onShowFinished;

    public event BaseCanvasDelegate? onHideStart;

    public event BaseCanvasDelegate? onHideFinished;

    /// <summary>
    /// Cached after the first lookup. A canvas without a group throws here, on first use.
    /// </summary>
    public CanvasGroup CanvasGroup => canvasGroup ??= GetComponent<CanvasGroup>()
        ?? throw new InvalidOperationException($"'{Name}' is a {GetType().Name} without a CanvasGroup on its object.");

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    public float Alpha
    {
        get => CanvasGroup.Alpha;
        set => CanvasGroup.Alpha = value;
    }

    /// <summary>
    /// Showing writes activeAlpha, not 1. With activeAlpha at 0.8, setting true gives alpha 0.8;
    /// with activeAlpha at 0, it still reads back as false.
    /// </summary>
    public bool Visible
    {
        get => CanvasGroup.Alpha > 0f;
        set => CanvasGroup.Alpha = value ? activeAlpha : 0f;
    }

    public bool Interactable
    {
        get => CanvasGroup.Interactable;
        set => CanvasGroup.Interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => CanvasGroup.BlocksRaycasts;
        set => CanvasGroup.BlocksRaycasts = value;
    }

    public bool IgnoreParent
    {
        get => CanvasGroup.IgnoreParentGroups;
        set => CanvasGroup.IgnoreParentGroups = value;
    }

    /// <summary>
    /// While hidden the new value is only stored, and the next show applies it. Writing Alpha
    /// directly changes the group but not this stored value.
    /// </summary>
    public float ActiveAlpha
    {
        get => activeAlpha;
        set
        {
            if (activeAlpha == value)
            {
                return;
            }
            activeAlpha = value;
            if (m_Enable)
            {
                Visible = true;
            }
        }
    }

    public bool ActiveInteract
    {
        get => activeInteract;
        set
        {
            if (activeInteract == value)
            {
                return;
            }
            activeInteract = value;
            if (m_Enable)
            {
                RefreshInteractable(true);
            }
        }
    }

    public bool ActiveRaycast
    {
        get => activeRaycast;
        set
        {
            if (activeRaycast == value)
            {
                return;
            }
            activeRaycast = value;
            if (m_Enable)
            {
                RefreshBlocksRaycasts(true);
            }
        }
    }

    public bool Enable => m_Enable;

    public bool OnTransition
    {
        get => _onTransition;
        private set => _onTransition = value;
    }

    public Transition? transitionComponent
    {
        get => _transitionComponent;
        internal set => _transitionComponent = value;
    }

    internal void RefreshInteractable(bool isOn) => CanvasGroup.Interactable = isOn && activeInteract;

    /// <summary>
    /// Reapplies the setting for the current state, replacing whatever was written directly through
    /// Interactable.
    /// </summary>
    public void RefreshInteractable() => RefreshInteractable(m_Enable);

    internal void RefreshBlocksRaycasts(bool isOn) => CanvasGroup.BlocksRaycasts = isOn && activeRaycast;

    public void RefreshBlocksRaycasts() => RefreshBlocksRaycasts(m_Enable);

    public void SetEnable(bool value, bool ignoreTransition = false)
    {
        // Asking for the state already set does nothing, even with ignoreTransition: during a
        // running hide m_Enable is already false, so Hide(true) lets the animation play on.
        if (value == m_Enable)
        {
            return;
        }
        // A transition component that has been destroyed counts as none, and the change is then
        // immediate.
        var transition = _transitionComponent.Exists() ? _transitionComponent : null;
        if (transition is null || ignoreTransition)
        {
            // An immediate change ends any animation still running, so its finish step never fires later.
            transition?.baseStopTransition(value);
            Visible = value;
            RefreshInteractable(value);
            RefreshBlocksRaycasts(value);
            if (value)
            {
                OnShowStart();
                OnShowFinished();
            }
            else
            {
                OnHideStart();
                OnHideFinished();
            }
        }
        else if (value)
        {
            Visible = true;
            // Blocks touches from the first frame of a show, while Interactable waits for
            // FinishShow, so a half-shown canvas swallows touches without reacting.
            RefreshBlocksRaycasts(true);
            // Started before the start notification, so a transition must not call its finish step
            // from inside this call: OnShowStart would then run last and leave OnTransition true.
            // BasicTransition waits a frame even for a zero duration.
            transition.baseStartShow(FinishShow);
            OnShowStart();
        }
        else
        {
            // Not interactable at once, but still swallowing touches while it fades.
            CanvasGroup.Interactable = false;
            transition.baseStartHide(FinishHide);
            OnHideStart();
        }
        // Written last, so on the immediate path the finish subscribers also still read the old
        // state.
        m_Enable = value;
    }

    private void FinishShow()
    {
        RefreshInteractable(true);
        OnShowFinished();
    }

    /// <summary>
    /// Alpha is forced to zero because a transition that only slides or scales never lowers it.
    /// </summary>
    private void FinishHide()
    {
        CanvasGroup.Alpha = 0f;
        CanvasGroup.BlocksRaycasts = false;
        OnHideFinished();
    }

    /// <summary>
    /// SetEnable is not virtual, so calling it directly bypasses an override of Show or Hide.
    /// </summary>
    public virtual void Show(bool ignoreTransistion = false) => SetEnable(true, ignoreTransistion);

    public virtual void Hide(bool ignoreTransistion = false) => SetEnable(false, ignoreTransistion);

    public CanvasTransferer TransferCanvas(BaseCanvas? nextCanvas, bool ignoreTransition = false) => new(this, nextCanvas, ignoreTransition);

    /// <summary>
    /// Overrides should call the base method, which raises the event and sets the flag. The flag is
    /// set after the event here but cleared before it in OnShowFinished, so finish subscribers read
    /// OnTransition as false.
    /// </summary>
    protected virtual void OnShowStart()
    {
        onShowStart?.Invoke(this);
        OnTransition = true;
    }

    protected virtual void OnShowFinished()
    {
        OnTransition = false;
        onShowFinished?.Invoke(this);
    }

    protected virtual void OnHideStart()
    {
        onHideStart?.Invoke(this);
        OnTransition = true;
    }

    protected virtual void OnHideFinished()
    {
        OnTransition = false;
        onHideFinished?.Invoke(this);
    }
}
