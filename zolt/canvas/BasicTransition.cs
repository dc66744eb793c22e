using System.Collections;
using System.Numerics;
using Gyrex.Platform.Routines;

namespace Zolt.EzCanvas;

/// <summary>
/// The canvas transition: one progress value, linear in time from 0 (hidden) to 1 (shown), drives
/// a fade, a scale and a slide together. A reversal continues from the current progress.
/// </summary>
public sealed class BasicTransition : BaseCanvas.Transition
{
    private float m_currentValue;
    internal bool useUnscalingTime;
    internal float maxDur = 1f;
    internal FadeInternalTransistion fadeAnimation = new() { isEnabled = true };
    internal SizeInternalTransistion sizeAnimation = new();
    internal SlideInternalTransistion slideAnimation = new();
    private RoutineHandle? _running;
    private bool _isRunningShow;
    private int _requestSerial;

    public float currentValue => m_currentValue;

    protected override void Awake()
    {
        base.Awake();
        // The canvas's scale and anchored position now are its shown scale and position.
        foreach (var controller in Controllers)
        {
            controller.Setup(Canvas);
            controller.IFirstLoad();
        }
    }

    private InternalTransistionControllerBase[] Controllers => [fadeAnimation, sizeAnimation, slideAnimation];

    public override void StartShowing() => Begin(shown: true);

    public override void StartHiding() => Begin(shown: false);

    private void Begin(bool shown)
    {
        var serial = ++_requestSerial;
        if (_running is { } running)
        {
            RefreshCurrentValue();
            StopRoutine(running);
            _running = null;
        }
        if (!GameObject.ActiveInHierarchy)
        {
            // An inactive object runs no routines: settle now and finish at the next frame (after the
            // canvas has raised its start notification), unless a newer request came first.
            Settle(shown);
            Engine.MainThread.Post(() =>
            {
                if (serial == _requestSerial)
                {
                    baseFinishTransition();
                }
            });
            return;
        }
        _isRunningShow = shown;
        _running = StartRoutine(shown ? _TransIn(maxDur) : _TransOut(maxDur));
    }

    protected override void OnEnable()
    {
        // Deactivation ended the animation mid-way; carry on from where it stopped, so the pending
        // finish step still comes and the canvas does not stay half-shown and untouchable.
        if (_running is { IsRunning: false })
        {
            _running = StartRoutine(_isRunningShow ? _TransIn(maxDur) : _TransOut(maxDur));
        }
    }

    internal override void baseStopTransition(bool isShown)
    {
        _requestSerial++;
        if (_running is { } running)
        {
            StopRoutine(running);
            _running = null;
        }
        Settle(isShown);
        base.baseStopTransition(isShown);
    }

    private void Settle(bool shown)
    {
        m_currentValue = shown ? 1f : 0f;
        IUpdate(m_currentValue);
    }

    private void IUpdate(float value)
    {
        fadeAnimation.SafeUpdate(value);
        sizeAnimation.SafeUpdate(value);
        slideAnimation.SafeUpdate(value);
    }

    private void RefreshCurrentValue()
    {
        if (!Canvas.OnTransition)
        {
            m_currentValue = Canvas.Enable ? 0f : 1f;
        }
    }

    private float FrameTime => useUnscalingTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;

    private IEnumerator _TransIn(float duration)
    {
        var time = m_currentValue * duration;
        if (duration <= 0f)
        {
            // Nothing to animate over: the end state shows at once, and the finish comes next frame.
            m_currentValue = 1f;
        }
        IUpdate(m_currentValue);
        yield return null;
        while (true)
        {
            time += FrameTime;
            if (time >= duration)
            {
                Finish(1f);
                yield break;
            }
            m_currentValue = time / duration;
            IUpdate(m_currentValue);
            yield return null;
        }
    }

    private IEnumerator _TransOut(float duration)
    {
        var time = m_currentValue * duration;
        if (duration <= 0f)
        {
            m_currentValue = 0f;
        }
        IUpdate(m_currentValue);
        yield return null;
        while (true)
        {
            time -= FrameTime;
            if (time <= 0f)
            {
                Finish(0f);
                yield break;
            }
            m_currentValue = time / duration;
            IUpdate(m_currentValue);
            yield return null;
        }
    }

    private void Finish(float end)
    {
        m_currentValue = end;
        IUpdate(end);
        // The handle goes first: a request made from the finish step starts a routine of its own
        // and must keep that handle.
        _running = null;
        baseFinishTransition();
    }

    public abstract class InternalTransistionControllerBase
    {
        internal bool isEnabled;

        public BaseCanvas? Canvas { get; private set; }

        public abstract void IUpdate(float currentValue);

        public abstract void IFirstLoad();

        public void Setup(BaseCanvas canvas) => Canvas = canvas;

        public void SafeUpdate(float currentValue)
        {
            if (isEnabled)
            {
                IUpdate(currentValue);
            }
        }
    }

    public sealed class FadeInternalTransistion : InternalTransistionControllerBase
    {
        public override void IFirstLoad() { }

        public override void IUpdate(float currentValue) => Canvas!.CanvasGroup.Alpha = Canvas.ActiveAlpha * currentValue;
    }

    public sealed class SizeInternalTransistion : InternalTransistionControllerBase
    {
        internal Vector2 inactiveSize = Vector2.Zero;
        internal Vector2 firstSize;

        public override void IFirstLoad()
        {
            var scale = Canvas!.Transform.LocalScale;
            firstSize = new Vector2(scale.X, scale.Y);
        }

        public override void IUpdate(float currentValue)
        {
            var size = Vector2.Lerp(inactiveSize, firstSize, currentValue);
            Canvas!.Transform.LocalScale = new Vector3(size, 0f);
        }
    }

    public sealed class SlideInternalTransistion : InternalTransistionControllerBase
    {
        internal Vector2 anchoredPosition = new(0f, -250f);
        internal Vector2 calculatedAnchoredPosition;
        internal Vector2 firstAnchoredPosition;

        public override void IFirstLoad()
        {
            // Read whether or not sliding is on; a canvas without a rectangle simply has nothing to slide.
            firstAnchoredPosition = Canvas!.RectTransform?.AnchoredPosition ?? Vector2.Zero;
            calculatedAnchoredPosition += anchoredPosition;
        }

        public override void IUpdate(float currentValue) =>
            Rect.AnchoredPosition = Vector2.Lerp(calculatedAnchoredPosition, firstAnchoredPosition, currentValue);

        private Gyrex.Platform.Ui.RectTransform Rect => Canvas!.RectTransform
            ?? throw new InvalidOperationException($"'{Canvas.Name}' slides but has no RectTransform.");
    }
}
