using Gyrex.Platform.Scenes;

namespace Zolt.EzCanvas;

public partial class BaseCanvas
{
    /// <summary>
    /// Animates the shows and hides of the canvas on its own object. A new start may arrive before
    /// the previous animation ended and replaces it; when an animation ends it runs the finish step
    /// pending at that moment, exactly once.
    /// </summary>
    public abstract class Transition : Component
    {
        internal BaseCanvas? canvas;
        internal Action? onFinishTransition;

        public BaseCanvas Canvas => canvas ?? throw new InvalidOperationException($"The transition on '{Name}' has no BaseCanvas on its object.");

        protected override void Awake()
        {
            canvas = GetComponent<BaseCanvas>();
            if (canvas is not null)
            {
                canvas.transitionComponent = this;
            }
        }

        protected override void OnDestroy()
        {
            if (canvas.Exists() && canvas!.transitionComponent == this)
            {
                canvas.transitionComponent = null;
            }
        }

        public abstract void StartShowing();

        public abstract void StartHiding();

        internal void baseStartShow(Action onFinishAction)
        {
            onFinishTransition = onFinishAction;
            StartShowing();
        }

        internal void baseStartHide(Action onFinishAction)
        {
            onFinishTransition = onFinishAction;
            StartHiding();
        }

        /// <summary>An immediate request took over: drop the pending finish step and settle at the end state.</summary>
        internal virtual void baseStopTransition(bool isShown) => onFinishTransition = null;

        protected void baseFinishTransition()
        {
            // Cleared before the call, so a request made from inside the finish step keeps its own.
            var finish = onFinishTransition;
            onFinishTransition = null;
            finish?.Invoke();
        }
    }
}
