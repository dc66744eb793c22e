using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Gestures;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Zolt;

/// <summary>
/// Decorates touches with particles: a short tap effect wherever a finger goes down, and a hold
/// effect that follows the first finger while it stays down. Its own camera is moved so its view
/// starts at the local origin, so normalised touch positions map straight onto that view.
/// </summary>
public sealed class TouchDetector : Component
{
    internal Camera? uiCamera;
    internal ObjectTemplate? tapEffect;
    internal ParticleSystem? holdEffect;
    internal bool haveTapeEffect = true;
    internal bool haveHoldEffect = true;
    internal float xScale;
    internal float yScale;

    // Oldest first; an effect is reused only once it has hidden itself at the end of its play.
    internal readonly Queue<ParticleSystem> tapEffectQueue = new();

    private GestureRecognizer? _gestures;

    protected override void Start()
    {
        var camera = uiCamera ?? throw new InvalidOperationException($"TouchDetector on '{Name}' has no camera.");
        yScale = camera.OrthographicSize;
        xScale = yScale / ((float)Engine.Screen.Height / Engine.Screen.Width);
        camera.Transform.LocalPosition = new Vector3(xScale, yScale, 0f);
    }

    protected override void OnEnable()
    {
        _gestures = Engine.Service<GestureRecognizer>();
        _gestures.TouchStarted += OnTouchStart;
        _gestures.TouchDown += OnTouchDown;
        _gestures.TouchUp += OnTouchUp;
    }

    protected override void OnDisable()
    {
        if (_gestures is null)
        {
            return;
        }
        _gestures.TouchStarted -= OnTouchStart;
        _gestures.TouchDown -= OnTouchDown;
        _gestures.TouchUp -= OnTouchUp;
        _gestures = null;
    }

    internal Vector3 EffectPosition(Vector2 normalised) => new Vector3(normalised.X * xScale, normalised.Y * yScale, 10f) * 2f;

    private void OnTouchStart(Gesture gesture)
    {
        if (haveHoldEffect && gesture.FingerIndex == 0 && holdEffect is not null)
        {
            holdEffect.IsEmissionEnabled = true;
        }
        if (!haveTapeEffect || tapEffect is null)
        {
            return;
        }
        // An effect destroyed with its object (a scene change, a cleanup) can never play again.
        while (tapEffectQueue.Count > 0 && !tapEffectQueue.Peek().Exists())
        {
            tapEffectQueue.Dequeue();
        }
        ParticleSystem effect;
        if (tapEffectQueue.Count == 0 || tapEffectQueue.Peek().GameObject.ActiveSelf)
        {
            var created = Engine.Scene.Instantiate(tapEffect, GameObject);
            effect = created.GetComponent<ParticleSystem>()
                ?? throw new InvalidOperationException($"The tap effect template '{tapEffect.Name}' builds no ParticleSystem.");
        }
        else
        {
            effect = tapEffectQueue.Dequeue();
        }
        effect.GameObject.SetActive(true);
        tapEffectQueue.Enqueue(effect);
        effect.Transform.LocalPosition = EffectPosition(gesture.Position);
    }

    private void OnTouchDown(Gesture gesture)
    {
        if (haveHoldEffect && gesture.FingerIndex == 0 && holdEffect is not null)
        {
            holdEffect.Transform.LocalPosition = EffectPosition(gesture.Position);
        }
    }

    private void OnTouchUp(Gesture gesture)
    {
        if (haveHoldEffect && gesture.FingerIndex == 0 && holdEffect is not null)
        {
            holdEffect.IsEmissionEnabled = false;
        }
    }
}
