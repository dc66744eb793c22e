using System.Numerics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Widgets;

/// <summary>
/// The wall's answer to a bounce: a ring that widens and fades where the ball struck. The rings
/// are a fixed pool made with the field and sit under the ring, so they turn with the wall they
/// belong to; a bounce allocates nothing.
/// </summary>
public sealed class WallRipples : Component
{
    internal SpriteRenderer[] rings = [];
    internal Color tint = Color.White;

    /// <summary>Seconds a ripple lasts.</summary>
    internal float seconds = 0.5f;

    /// <summary>Diameter of a ripple at its widest, world units.</summary>
    internal float ringSize = 1.3f;

    private float[] _age = [];
    private int _next;

    protected override void Awake()
    {
        _age = new float[rings.Length];
        for (var i = 0; i < rings.Length; i++)
        {
            _age[i] = float.MaxValue;
            rings[i].GameObject.SetActive(false);
        }
    }

    /// <summary>Shows a ripple at <paramref name="worldPoint"/>, where the ball struck the wall.</summary>
    public void Strike(Vector3 worldPoint)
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
        var open = 1f - (fade * fade * fade);
        var scale = ringSize * (0.2f + (0.8f * open)) / rings[i].Sprite!.WorldSize.X;
        rings[i].GameObject.Transform.LocalScale = new Vector3(scale, scale, 1f);
        rings[i].Tint = tint.WithAlpha(fade);
    }
}
