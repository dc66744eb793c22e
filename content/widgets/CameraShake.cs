using System.Numerics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// A short, decaying shake of the view, on game time (a pause holds it). The camera comes back to
/// the exact place it was set at; nothing else moves the camera during a shake.
/// </summary>
public sealed class CameraShake : Component
{
    internal float seconds = 0.35f;

    private Vector3 _rest;
    private float _strength;
    private float _age = float.MaxValue;

    /// <summary>Starts a shake of <paramref name="strength"/> world units at its start; a new kick replaces one under way.</summary>
    public void Kick(float strength)
    {
        if (_age == float.MaxValue)
        {
            _rest = Transform.LocalPosition;
        }
        _strength = strength;
        _age = 0f;
    }

    protected override void LateUpdate()
    {
        if (_age == float.MaxValue)
        {
            return;
        }
        _age += Engine.Time.DeltaTime;
        if (_age >= seconds)
        {
            Stop();
            return;
        }
        var t = _age / seconds;
        var amount = _strength * (1f - t) * (1f - t);
        // Two unrelated frequencies, so the view trembles rather than swings along one line.
        var offset = new Vector3(MathF.Sin(_age * 71f) * amount, MathF.Cos(_age * 53f) * amount, 0f);
        Transform.LocalPosition = _rest + offset;
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        if (_age != float.MaxValue)
        {
            Transform.LocalPosition = _rest;
        }
        _age = float.MaxValue;
    }
}
