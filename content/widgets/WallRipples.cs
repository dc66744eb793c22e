using System.Numerics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The wall's answer to a bounce: a ring that widens and fades where the ball struck and a short
/// bright streak along the wall. The marks are a fixed pool made with the field and sit under the
/// ring, so they turn with the wall they belong to; a bounce allocates nothing.
/// </summary>
public sealed class WallRipples : Component
{
    internal SpriteRenderer[] rings = [];
    internal SpriteRenderer[] streaks = [];
    internal Color tint = Color.White;

    /// <summary>Seconds a mark lasts.</summary>
    internal float seconds = 0.4f;

    /// <summary>Diameter of a ring at its widest, world units.</summary>
    internal float ringSize = 0.9f;

    /// <summary>Length of the streak along the wall, world units.</summary>
    internal float streakLength = 0.8f;

    private float[] _age = [];
    private int _next;

    protected override void Awake()
    {
        _age = new float[rings.Length];
        for (var i = 0; i < rings.Length; i++)
        {
            _age[i] = float.MaxValue;
            rings[i].GameObject.SetActive(false);
            streaks[i].GameObject.SetActive(false);
        }
    }

    /// <summary>Marks a strike at <paramref name="worldPoint"/>, the wall's normal there pointing inward along <paramref name="normal"/>.</summary>
    public void Strike(Vector3 worldPoint, Vector2 normal)
    {
        if (rings.Length == 0)
        {
            return;
        }
        var i = _next;
        _next = (_next + 1) % rings.Length;
        _age[i] = 0f;
        var local = Transform.InverseTransformPoint(worldPoint);
        local.Z = 0f;
        var ring = rings[i].GameObject;
        ring.Transform.LocalPosition = local;
        ring.SetActive(true);
        var streak = streaks[i].GameObject;
        streak.Transform.LocalPosition = local;
        // The streak lies along the wall: square to the normal, in the ring's own turn.
        var worldDegrees = MathF.Atan2(normal.Y, normal.X) * 180f / MathF.PI;
        streak.Transform.LocalAngle = worldDegrees - Transform.Angle + 90f;
        streak.SetActive(true);
        Show(i);
    }

    protected override void Update()
    {
        var dt = Engine.Time.DeltaTime;
        for (var i = 0; i < _age.Length; i++)
        {
            if (_age[i] == float.MaxValue)
            {
                continue;
            }
            _age[i] += dt;
            if (_age[i] >= seconds)
            {
                _age[i] = float.MaxValue;
                rings[i].GameObject.SetActive(false);
                streaks[i].GameObject.SetActive(false);
                continue;
            }
            Show(i);
        }
    }

    private void Show(int i)
    {
        var t = _age[i] / seconds;
        var fade = 1f - t;
        // Quick to open, slow to settle: the eye reads the strike, then it gets out of the way.
        var open = 1f - ((1f - t) * (1f - t) * (1f - t));
        var ringScale = ringSize * (0.25f + (0.75f * open)) / rings[i].Sprite!.WorldSize.X;
        rings[i].GameObject.Transform.LocalScale = new Vector3(ringScale, ringScale, 1f);
        rings[i].Tint = tint.WithAlpha(fade * fade);
        var streakSize = streaks[i].Sprite!.WorldSize;
        streaks[i].GameObject.Transform.LocalScale = new Vector3(streakLength * (0.6f + (0.4f * open)) / streakSize.X, 0.22f / streakSize.Y, 1f);
        streaks[i].Tint = tint.WithAlpha(fade * fade * fade);
    }
}
