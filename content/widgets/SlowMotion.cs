using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// A moment of slow motion on game time, timed in real seconds: the burst and the fatal thorn hang
/// in the air long enough to be seen. A pause or anything else that sets the time scale meanwhile
/// wins; the slow motion then leaves the scale alone.
/// </summary>
public sealed class SlowMotion : Component
{
    internal float scale = 0.3f;
    internal float realSeconds = 0.3f;

    private float _left;

    public void Begin()
    {
        if (Engine.Time.TimeScale != 1f)
        {
            return;
        }
        Engine.Time.TimeScale = scale;
        _left = realSeconds;
    }

    protected override void Update()
    {
        if (_left <= 0f)
        {
            return;
        }
        _left -= Engine.Time.UnscaledDeltaTime;
        if (_left <= 0f && Engine.Time.TimeScale == scale)
        {
            Engine.Time.TimeScale = 1f;
        }
    }

    protected override void OnDisable()
    {
        if (_left > 0f && Engine.Time.TimeScale == scale)
        {
            Engine.Time.TimeScale = 1f;
        }
        _left = 0f;
    }
}
