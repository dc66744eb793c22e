using System.Numerics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Ui;

/// <summary>
/// The root of a user-interface tree. Canvas units are reference pixels: the reference area
/// (1080 × 1920 by default) is scaled uniformly to fit the screen, so all of it is always visible,
/// and when the aspects differ the canvas reaches beyond the reference along the axis with room to spare.
/// Origin bottom-left, y up, like screen space. Canvases draw above the world, lower
/// <see cref="SortOrder"/> first; equal orders draw in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080f, 1920f);

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"A reference resolution must be positive, got {value}.");
            }
            _referenceResolution = value;
        }
    }

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Engine.Screen;
            if (screen.Width <= 0 || screen.Height <= 0)
            {
                return 1f;
            }
            return MathF.Min(screen.Width / _referenceResolution.X, screen.Height / _referenceResolution.Y);
        }
    }

    /// <summary>The whole screen in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = Engine.Screen;
            if (screen.Width <= 0 || screen.Height <= 0)
            {
                return _referenceResolution;
            }
            var scale = ScaleFactor;
            return new Vector2(screen.Width / scale, screen.Height / scale);
        }
    }

    public Matrix3x2 CanvasToScreen => Matrix3x2.CreateScale(ScaleFactor);

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when another canvas sits above: then this one is drawn as part of that one.</summary>
    public bool IsNested
    {
        get
        {
            for (var o = GameObject.Parent; o is not null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() is { } c && !c.IsDestroyed)
                {
                    return true;
                }
            }
            return false;
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }

    protected internal override void OnEnable() => Engine.Service<UiCanvases>().Add(this);

    protected internal override void OnDisable() => Engine.Service<UiCanvases>().Remove(this);
}
