using System.Numerics;
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Ui;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine slices: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a share (<see cref="Image.FillAmount"/>) of the rectangle, cut along one axis.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>A sprite, or a plain colour when there is none, filling its rectangle.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private Vector4 _border;
    private float _fillAmount = 1f;
    private Sprite?[]? _slices;
    private Sprite? _fillSprite;
    private float _fillSpriteAmount = -1f;
    private (FillMethod Method, bool IsReversed) _fillSpriteCut;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                InvalidateCuts();
            }
        }
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Slice borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder
    {
        get => _border;
        set
        {
            _border = Vector4.Max(value, Vector4.Zero);
            InvalidateCuts();
        }
    }

    /// <summary>Canvas units per sprite pixel of the slice borders.</summary>
    public float SliceScale { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>True: fill grows from the right (horizontal) or the top (vertical).</summary>
    public bool IsFillReversed { get; set; }

    /// <summary>0..1 share drawn when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void OnDraw(UiDrawContext context)
    {
        var color = EffectiveColor(context);
        if (color.A <= 0f)
        {
            return;
        }
        var rt = RectTransform;
        var rect = rt.Rect;
        switch (Type)
        {
            case ImageType.Sliced when _sprite is not null && _border != Vector4.Zero:
                DrawSliced(context, rt, rect, color);
                break;
            case ImageType.Filled:
                DrawFilled(context, rt, rect, color);
                break;
            default:
                if (PreserveAspect && _sprite is not null)
                {
                    rect = FitAspect(rect, _sprite);
                }
                DrawPart(context, rt, rect, _sprite, color);
                break;
        }
    }

    private static void DrawPart(UiDrawContext context, RectTransform rt, UiRect rect, Sprite? sprite, Color color)
    {
        if (sprite is null)
        {
            context.FillRect(rt, rect, color);
        }
        else
        {
            context.DrawSprite(sprite, rt, rect, color);
        }
    }

    private static UiRect FitAspect(UiRect rect, Sprite sprite)
    {
        var aspect = sprite.Region.W / (float)Math.Max(1, sprite.Region.H);
        if (rect.Height <= 0f)
        {
            return rect;
        }
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    private void DrawFilled(UiDrawContext context, RectTransform rt, UiRect rect, Color color)
    {
        var amount = _fillAmount;
        if (amount <= 0f)
        {
            return;
        }
        UiRect part;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            part = new UiRect(IsFillReversed ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
        }
        else
        {
            var h = rect.Height * amount;
            part = new UiRect(rect.X, IsFillReversed ? rect.YMax - h : rect.Y, rect.Width, h);
        }
        DrawPart(context, rt, part, _sprite is null ? null : FillSprite(amount), color);
    }

    /// <summary>The sprite cut to the filled share; rebuilt only when the amount or the direction changes.</summary>
    private Sprite FillSprite(float amount)
    {
        // The cut depends on the direction as much as on the amount.
        if (_fillSprite is not null && _fillSpriteAmount == amount && _fillSpriteCut == (FillMethod, IsFillReversed))
        {
            return _fillSprite;
        }
        var s = _sprite!;
        var (x, y, w, h) = s.Region;
        (int, int, int, int) region;
        if (FillMethod == FillMethod.Horizontal)
        {
            var cut = Math.Max(1, (int)MathF.Round(w * amount));
            region = (IsFillReversed ? x + w - cut : x, y, cut, h);
        }
        else
        {
            // Sprite regions count rows from the top; a fill from the bottom keeps the lower rows.
            var cut = Math.Max(1, (int)MathF.Round(h * amount));
            region = (x, IsFillReversed ? y : y + h - cut, w, cut);
        }
        _fillSprite = new Sprite(s.Name, s.Image, s.PixelsPerUnit, s.Pivot, region);
        _fillSpriteAmount = amount;
        _fillSpriteCut = (FillMethod, IsFillReversed);
        return _fillSprite;
    }

    private void DrawSliced(UiDrawContext context, RectTransform rt, UiRect rect, Color color)
    {
        var slices = _slices ??= BuildSlices(_sprite!, _border);
        var scale = SliceScale;
        var left = _border.X * scale;
        var bottom = _border.Y * scale;
        var right = _border.Z * scale;
        var top = _border.W * scale;
        // Borders larger than the rectangle shrink in proportion so the corners never overlap.
        var fx = left + right > rect.Width && left + right > 0f ? rect.Width / (left + right) : 1f;
        var fy = bottom + top > rect.Height && bottom + top > 0f ? rect.Height / (bottom + top) : 1f;
        left *= fx;
        right *= fx;
        bottom *= fy;
        top *= fy;
        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var slice = slices[row * 3 + col];
                if (slice is null)
                {
                    continue;
                }
                var cell = new UiRect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                context.DrawSprite(slice, rt, cell, color);
            }
        }
    }

    /// <summary>Nine sub-sprites, bottom row first; an empty slice is null.</summary>
    private static Sprite?[] BuildSlices(Sprite s, Vector4 border)
    {
        var (x, y, w, h) = s.Region;
        var l = Math.Min((int)border.X, w);
        var r = Math.Min((int)border.Z, w - l);
        var b = Math.Min((int)border.Y, h);
        var t = Math.Min((int)border.W, h - b);
        Span<int> colX = [x, x + l, x + w - r];
        Span<int> colW = [l, w - l - r, r];
        // Region rows from the top of the picture: the bottom slice row is the last one.
        Span<int> rowY = [y + h - b, y + t, y];
        Span<int> rowH = [b, h - t - b, t];
        var result = new Sprite?[9];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (colW[col] > 0 && rowH[row] > 0)
                {
                    result[row * 3 + col] = new Sprite(s.Name, s.Image, s.PixelsPerUnit, s.Pivot, (colX[col], rowY[row], colW[col], rowH[row]));
                }
            }
        }
        return result;
    }

    private void InvalidateCuts()
    {
        _slices = null;
        _fillSprite = null;
        _fillSpriteAmount = -1f;
    }
}
