using System.Numerics;

namespace Gyrex.Platform.Ui;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum TextOverflow
{
    /// <summary>Lines below the rectangle are dropped and anything wider is cut at its edges.</summary>
    Clip,
    /// <summary>Drawn whole, beyond the rectangle if need be.</summary>
    Overflow,
    /// <summary>A single line too wide for the rectangle ends in "…" at a character's edge, never inside one.</summary>
    Ellipsis,
}

/// <summary>
/// A text label in its rectangle. Lines are broken and measured only when the text, the size, the
/// width or the font change; drawing reuses them, so a steady label costs no allocation.
/// </summary>
public sealed class TextLabel : Graphic
{
    private readonly List<string> _lines = [];
    private readonly List<float> _lineWidths = [];
    private string _text = "";
    private float _fontSize = 40f;
    private bool _isWrapping = true;
    private float _lineSpacing = 1f;

    private string? _laidText;
    private float _laidFontSize;
    private float _laidWidth;
    private float _laidHeight;
    private bool _laidShrinking;
    private float _laidScale;
    private bool _laidWrapping;
    private ITextMeasurer? _laidMeasurer;
    private float _lineHeight;
    private float _fittedFontSize;
    private bool _isCuttingWord;
    private float _preferredWidth;
    private bool _isPreferredWidthKnown;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in canvas units (the height of a line before spacing).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    public bool IsWrapping
    {
        get => _isWrapping;
        set => _isWrapping = value;
    }

    public TextOverflow Overflow { get; set; } = TextOverflow.Clip;

    /// <summary>
    /// Text that would not fit the rectangle is set smaller, down to <see cref="MinimumShrink"/> of
    /// <see cref="FontSize"/>, so a longer translation shows whole instead of being cut.
    /// </summary>
    public bool IsShrinkingToFit { get; set; }

    /// <summary>The smallest share of <see cref="FontSize"/> that shrinking to fit may reach.</summary>
    public float MinimumShrink { get; set; } = 0.5f;

    /// <summary>The size the text is set in: <see cref="FontSize"/>, or less where it shrinks to fit.</summary>
    public float FittedFontSize
    {
        get
        {
            Layout(null);
            return _fittedFontSize;
        }
    }

    /// <summary>Every line, as laid out now, lies inside the rectangle in both directions.</summary>
    public bool IsFittingRect
    {
        get
        {
            Layout(null);
            return FitsRect(RectTransform.Rect.Size);
        }
    }

    /// <summary>
    /// A word, as laid out now, runs on from one line to the next, being wider than the line (at
    /// every size the label may take, where it shrinks to fit).
    /// </summary>
    public bool IsBreakingWords
    {
        get
        {
            Layout(null);
            return _isCuttingWord;
        }
    }

    /// <summary>Multiplier of the line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = float.IsNaN(value) ? 1f : Math.Max(0f, value);
    }

    /// <summary>Width of the widest unwrapped line, canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            Layout(null);
            if (!_isPreferredWidthKnown)
            {
                // A wrapped label needs a second, unwrapped pass for this; only a text field asks.
                var unwrapped = new List<string>();
                var unwrappedWidths = new List<float>();
                TextLayout.Wrap(_text, _laidFontSize * _laidScale, _laidScale, 0f, isWrapping: false, _laidMeasurer!, unwrapped, unwrappedWidths);
                _preferredWidth = MaxOf(unwrappedWidths);
                _isPreferredWidthKnown = true;
            }
            return _preferredWidth;
        }
    }

    /// <summary>Height of all lines as wrapped at the current width, canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            Layout(null);
            return _lines.Count * _lineHeight;
        }
    }

    public int LineCount
    {
        get
        {
            Layout(null);
            return _lines.Count;
        }
    }

    /// <summary>The lines as laid out now (after wrapping).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout(null);
            return _lines;
        }
    }

    protected internal override void OnDraw(UiDrawContext context)
    {
        if (_text.Length == 0 || _fontSize <= 0f)
        {
            return;
        }
        var color = EffectiveColor(context);
        if (color.A <= 0f)
        {
            return;
        }
        Layout(context);
        var rt = RectTransform;
        var rect = rt.Rect;
        var toScreen = rt.LocalToCanvas * context.CanvasToScreen;
        // Pixels per local unit along the rectangle's vertical axis: scale tweens resize the type.
        var pixelsPerUnit = new Vector2(toScreen.M21, toScreen.M22).Length();
        if (pixelsPerUnit <= 0f)
        {
            return;
        }
        var count = _lines.Count;
        var isClipping = Overflow == TextOverflow.Clip;
        if (isClipping && _lineHeight > 0f)
        {
            count = Math.Min(count, Math.Max(1, (int)MathF.Floor(rect.Height / _lineHeight + 1e-4f)));
        }
        var blockHeight = count * _lineHeight;
        var top = VerticalAnchor() switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockHeight) * 0.5f,
            _ => rect.Y + blockHeight,
        };
        var needsClip = isClipping && (blockHeight > rect.Height + 0.01f || WidestOf(count) > rect.Width + 0.01f);
        if (needsClip)
        {
            context.PushClip(rt);
        }
        var pixelSize = _fittedFontSize * pixelsPerUnit;
        var horizontal = HorizontalAnchor();
        for (var i = 0; i < count; i++)
        {
            var w = _lineWidths[i];
            var x = horizontal switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.XMax - w,
            };
            var baselineBottom = top - (i + 1) * _lineHeight;
            var position = Vector2.Transform(new Vector2(x, baselineBottom), toScreen);
            context.Surface.DrawText(_lines[i], position, pixelSize, color);
        }
        if (needsClip)
        {
            context.PopClip();
        }
    }

    private float WidestOf(int count)
    {
        var widest = 0f;
        for (var i = 0; i < count; i++)
        {
            widest = MathF.Max(widest, _lineWidths[i]);
        }
        return widest;
    }

    private int HorizontalAnchor() => (int)Alignment % 3;

    private int VerticalAnchor() => (int)Alignment / 3;

    private void Layout(UiDrawContext? context)
    {
        var measurer = context?.Measurer ?? Engine.Service<UiCanvases>().Measurer;
        var scale = context?.ScaleFactor ?? (RectTransform.RootCanvas?.ScaleFactor ?? 1f);
        if (scale <= 0f)
        {
            scale = 1f;
        }
        var size = RectTransform.Rect.Size;
        if (ReferenceEquals(_laidText, _text) && _laidFontSize == _fontSize && _laidScale == scale
            && _laidWrapping == _isWrapping && ReferenceEquals(_laidMeasurer, measurer)
            && _laidShrinking == IsShrinkingToFit
            && (_laidWidth == size.X || (!_isWrapping && !IsShrinkingToFit))
            && (_laidHeight == size.Y || !IsShrinkingToFit))
        {
            return;
        }
        _laidText = _text;
        _laidFontSize = _fontSize;
        _laidScale = scale;
        _laidWrapping = _isWrapping;
        _laidMeasurer = measurer;
        _laidWidth = size.X;
        _laidHeight = size.Y;
        _laidShrinking = IsShrinkingToFit;
        LayOutAt(_fontSize, scale, size.X, measurer);
        if (IsShrinkingToFit && _text.Length > 0)
        {
            // Steps of a few percent: the result is within one step of the largest size that fits.
            var smallest = _fontSize * Math.Clamp(MinimumShrink, 0.05f, 1f);
            while (!FitsRect(size) && _fittedFontSize > smallest)
            {
                LayOutAt(MathF.Max(smallest, _fittedFontSize * 0.94f), scale, size.X, measurer);
            }
            // A word cut in two reads worse than smaller type: go on down for a size that keeps every
            // word whole, and come back to the largest fitting size when there is none.
            if (_isCuttingWord && _fittedFontSize > smallest)
            {
                var fitting = _fittedFontSize;
                while (_isCuttingWord && _fittedFontSize > smallest)
                {
                    LayOutAt(MathF.Max(smallest, _fittedFontSize * 0.94f), scale, size.X, measurer);
                }
                if (_isCuttingWord || !FitsRect(size))
                {
                    LayOutAt(fitting, scale, size.X, measurer);
                }
            }
        }
        _isPreferredWidthKnown = !_isWrapping && _fittedFontSize == _fontSize;
        if (_isPreferredWidthKnown)
        {
            _preferredWidth = MaxOf(_lineWidths);
        }
        if (Overflow == TextOverflow.Ellipsis && !_isWrapping && _lines.Count > 0 && _lineWidths[0] > size.X + 0.5f)
        {
            Ellipsize(size.X, scale, measurer);
        }
    }

    /// <summary>Shortens the first line, a whole character at a time, until it and a trailing "…" fit <paramref name="width"/>.</summary>
    private void Ellipsize(float width, float scale, ITextMeasurer measurer)
    {
        var line = _lines[0];
        var fontPixels = _fittedFontSize * scale;
        var starts = System.Globalization.StringInfo.ParseCombiningCharacters(line);
        for (var n = starts.Length - 1; n >= 0; n--)
        {
            var candidate = string.Concat(line.AsSpan(0, starts[n]).TrimEnd(), "…");
            var w = TextLayout.Width(candidate, fontPixels, scale, measurer);
            if (w <= width + 0.5f || n == 0)
            {
                _lines[0] = candidate;
                _lineWidths[0] = w;
                return;
            }
        }
    }

    private void LayOutAt(float fontSize, float scale, float width, ITextMeasurer measurer)
    {
        _fittedFontSize = fontSize;
        _lines.Clear();
        _lineWidths.Clear();
        _isCuttingWord = false;
        var fontPixels = fontSize * scale;
        _lineHeight = fontPixels <= 0f ? 0f : measurer.Measure("Ag", fontPixels).Y / scale * _lineSpacing;
        if (_text.Length == 0 || fontPixels <= 0f)
        {
            _preferredWidth = 0f;
            return;
        }
        _isCuttingWord = TextLayout.Wrap(_text, fontPixels, scale, width, _isWrapping, measurer, _lines, _lineWidths);
    }

    // Half a unit of slack: measured widths are sums of rounded glyph advances.
    private bool FitsRect(Vector2 size) => _lines.Count * _lineHeight <= size.Y + 0.5f && MaxOf(_lineWidths) <= size.X + 0.5f;

    private static float MaxOf(List<float> values)
    {
        var max = 0f;
        foreach (var v in values)
        {
            max = MathF.Max(max, v);
        }
        return max;
    }

    public override string ToString() => $"{base.ToString()} \"{_text}\"";
}
