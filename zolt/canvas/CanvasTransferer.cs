using Gyrex.Platform.Scenes;

namespace Zolt.EzCanvas;

public partial class BaseCanvas
{
    public delegate void TransferDelegate(BaseCanvas waitCanvas, BaseCanvas? nextCanvas);

    /// <summary>
    /// Hides one canvas and, once it has finished hiding, calls the completion delegate and opens
    /// the next. Dropped when the first canvas is shown again before its hide ends. The
    /// subscriptions on the closing canvas keep a transfer alive without any other reference.
    /// </summary>
    public sealed class CanvasTransferer
    {
        private readonly BaseCanvas _closeCanvas;
        private readonly BaseCanvas? _openCanvas;
        private readonly bool _ignoreTransition;
        private TransferDelegate? onCompleteDelegate;
        private bool _isDone;
        private bool _isReady;

        public CanvasTransferer(BaseCanvas closeCanvas, BaseCanvas? openCanvas = null, bool ignoreTransition = false)
        {
            ArgumentNullException.ThrowIfNull(closeCanvas);
            if (closeCanvas.Enable)
            {
                closeCanvas.Hide(ignoreTransition);
            }
            _closeCanvas = closeCanvas;
            _openCanvas = openCanvas;
            _ignoreTransition = ignoreTransition;
            if (!closeCanvas.Enable && !closeCanvas.OnTransition)
            {
                // The hide already ended (immediate, or hidden before): no hide-finished is coming.
                // Proceed as soon as the caller has had the chance to chain its completion, or at
                // the next frame if it never does.
                _isReady = true;
                closeCanvas.Engine.MainThread.Post(Proceed);
                return;
            }
            closeCanvas.onHideFinished += OnCloseHidden;
            closeCanvas.onShowFinished += OnCloseShown;
        }

        public BaseCanvas closeCanvas => _closeCanvas;

        public BaseCanvas? openCanvas => _openCanvas;

        public bool ignoreTransition => _ignoreTransition;

        public CanvasTransferer onComplete(TransferDelegate? onCompleteDelegate)
        {
            if (_isDone)
            {
                return this;
            }
            this.onCompleteDelegate = onCompleteDelegate;
            if (_isReady)
            {
                Proceed();
            }
            return this;
        }

        private void OnCloseHidden(BaseCanvas _) => Proceed();

        private void OnCloseShown(BaseCanvas _) => Detach();

        private void Proceed()
        {
            if (_isDone)
            {
                return;
            }
            var complete = onCompleteDelegate;
            Detach();
            complete?.Invoke(_closeCanvas, _openCanvas);
            // Straight to the state change, so additions a subclass makes to Show do not run.
            if (_openCanvas.Exists())
            {
                _openCanvas!.SetEnable(true, _ignoreTransition);
            }
        }

        private void Detach()
        {
            _isDone = true;
            onCompleteDelegate = null;
            _closeCanvas.onHideFinished -= OnCloseHidden;
            _closeCanvas.onShowFinished -= OnCloseShown;
        }
    }
}
