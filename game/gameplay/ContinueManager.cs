using System.Collections;
using System.Numerics;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tweens;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// The continue offer: a panel that opens on every third request when the player owns at least
/// 50 gems, closes by itself after 5 seconds, and charges 50 gems when accepted.
/// </summary>
public class ContinueManager : Component
{
    internal const int Price = 50;

    internal GameObject continuePanel = null!;
    internal bool isShowContinuePanel;
    internal bool isContinue;
    internal bool showingPanel;
    internal int countToShow = 1;

    private RoutineHandle _waitRoutine;
    private bool _isWaiting;
    private TweenHandle _scaleTween;
    private Action<bool>? _onDecided;
    private bool _isOpen;

    [ThreadStatic]
    private static ContinueManager? _instance;

    public static ContinueManager? Instance
    {
        get => _instance;
        private set => _instance = value;
    }

    /// <summary>An offer is on screen and may still be answered (not yet closing).</summary>
    internal bool IsOfferOpen => _isOpen;

    protected override void Awake() => Instance = this;

    public void ShowContinuePanel()
    {
        countToShow += 1;
        if (countToShow % 3 != 0 || !Engine.Service<GemWallet>().CanPay(Price))
        {
            return;
        }
        showingPanel = false;
        isShowContinuePanel = true;
        _isOpen = true;
        continuePanel.SetActive(true);
        continuePanel.Transform.LocalScale = Vector3.Zero;
        _scaleTween.Cancel();
        _scaleTween = Engine.Tweens.ScaleTo(continuePanel, Vector3.One, 0.5f).SetEase(Ease.Spring);
        if (_isWaiting)
        {
            StopRoutine(_waitRoutine);
        }
        _waitRoutine = StartRoutine(WaitForPlayerClick());
        _isWaiting = true;
    }

    /// <summary>
    /// Requests the offer on behalf of a run that has just ended; <paramref name="onDecided"/>
    /// hears true once the player accepted, false when the offer did not open or was let go.
    /// </summary>
    public void ShowContinuePanel(Action<bool> onDecided)
    {
        _onDecided = null;
        ShowContinuePanel();
        if (!_isOpen)
        {
            onDecided(false);
            return;
        }
        _onDecided = onDecided;
    }

    public IEnumerator WaitForPlayerClick()
    {
        yield return Wait.Seconds(5f);
        _isWaiting = false;
        if (!showingPanel)
        {
            OnClose();
        }
    }

    public void OnContinueButtonClicked()
    {
        // Only the offer on screen can be taken, and only once: a second tap while it closes must not charge again.
        if (!_isOpen || showingPanel)
        {
            return;
        }
        showingPanel = true;
        // The offer opened only with the price in hand, and nothing spends gems during a run.
        isContinue = Engine.Service<GemWallet>().Spend(Price);
        OnClose();
    }

    public void OnClose()
    {
        _isOpen = false;
        if (_isWaiting)
        {
            StopRoutine(_waitRoutine);
            _isWaiting = false;
        }
        _scaleTween.Cancel();
        _scaleTween = Engine.Tweens.ScaleTo(continuePanel, Vector3.Zero, 0.3f).SetOnComplete(OnClosed);
        var decided = _onDecided;
        _onDecided = null;
        decided?.Invoke(showingPanel);
    }

    /// <summary>The run that asked has gone (quit from pause): close without a decision.</summary>
    internal void CancelOffer()
    {
        _onDecided = null;
        if (_isOpen)
        {
            OnClose();
        }
    }

    private void OnClosed()
    {
        isShowContinuePanel = false;
        continuePanel.SetActive(false);
    }
}
