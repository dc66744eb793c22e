using System.Globalization;
using System.Numerics;
using System.Text;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Ui;

/// <summary>
/// A one-line text field. A press on it takes the keyboard focus; typed characters go in at the
/// caret, backspace and delete remove whole characters (a surrogate pair goes as one), enter ends
/// the edit and is reported as a submit; ctrl+A selects the whole text, which the next key or
/// typed character then replaces or clears. <see cref="CharacterLimit"/> counts UTF-16 units, as <see cref="string.Length"/> does:
/// a character that would pass it is refused silently, and control characters are never inserted.
/// Every change of <see cref="Text"/>, typed or set from code, raises <see cref="OnValueChanged"/>.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler
{
    private string _text = "";
    private int _characterLimit;
    private int _caret;
    private Image? _caretImage;
    private Image? _selectionImage;
    private bool _isAllSelected;
    private float _blinkStart;
    private string? _caretMeasuredText;
    private int _caretMeasuredIndex = -1;
    private float _caretMeasuredX;
    private TextAlignment? _ownAlignment;
    private ITextMeasurer? _caretMeasurer;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Enter pressed in the field, with its text; the edit ends right after.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The whole text is selected (ctrl+A): typing replaces it, backspace or delete clears it.</summary>
    public bool IsAllSelected => _isAllSelected;

    /// <summary>Raised with the text when the field loses the focus or enter is pressed.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public TextLabel? TextComponent { get; set; }

    /// <summary>Shown instead of the text while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public Color CaretColor { get; set; } = new(0.95f, 0.95f, 1f);

    /// <summary>Seconds of one blink period of the caret (on for half of it).</summary>
    public float CaretBlinkPeriod { get; set; } = 1f;

    /// <summary>Most UTF-16 units the text may hold; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
            {
                Text = _text;
            }
        }
    }

    /// <summary>The text. Set from code it is cut to the limit at a character boundary.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var v = Truncate(value ?? "", _characterLimit);
            if (v == _text)
            {
                return;
            }
            _text = v;
            _caret = Math.Min(_caret, _text.Length);
            if (_caret > 0 && _caret < _text.Length && char.IsLowSurrogate(_text[_caret]))
            {
                _caret--;
            }
            Changed();
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Caret position in UTF-16 units; always on a character boundary.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            var p = Math.Clamp(value, 0, _text.Length);
            if (p > 0 && p < _text.Length && char.IsLowSurrogate(_text[p]))
            {
                p--;
            }
            _caret = p;
            RestartBlink();
        }
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = Truncate(value ?? "", _characterLimit);
        _caret = Math.Min(_caret, _text.Length);
        RefreshLabel();
    }

    /// <summary>Takes the keyboard focus, as a press on the field does.</summary>
    public void ActivateInputField() => Engine.Service<EventSystem>().SetSelected(this);

    /// <summary>Enter or A on the focused field starts typing into it.</summary>
    protected internal override void OnFocusPressed() => ActivateInputField();

    /// <summary>Gives up the keyboard focus (raises <see cref="OnEndEdit"/> if it had it).</summary>
    public void DeactivateInputField()
    {
        var events = Engine.GetService<EventSystem>();
        if (events is not null && ReferenceEquals(events.Selected, this))
        {
            events.SetSelected(null);
        }
    }

    protected internal override void Start() => RefreshLabel();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
        IsFocused = false;
        ShowCaret(isVisible: false);
    }

    void ISelectHandler.OnSelect()
    {
        if (!IsInteractable())
        {
            return;
        }
        IsFocused = true;
        _caret = _text.Length;
        RestartBlink();
    }

    /// <summary>A press inside the text puts the caret at the nearest character boundary.</summary>
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (_isAllSelected)
        {
            Select(isAll: false);
        }
        if (TextComponent is { } label && label.Exists() && IsInteractable()
            && label.RectTransform.ScreenPointToLocal(e.Position, out var local))
        {
            var x = local.X - label.RectTransform.Rect.X;
            CaretPosition = NearestBoundary(label, x);
        }
    }

    private int NearestBoundary(TextLabel label, float x)
    {
        var start = CaretX(label, 0);
        var best = 0;
        var bestDistance = MathF.Abs(x - start);
        var i = 0;
        while (i < _text.Length)
        {
            i += char.IsHighSurrogate(_text[i]) && i + 1 < _text.Length && char.IsLowSurrogate(_text[i + 1]) ? 2 : 1;
            var distance = MathF.Abs(x - CaretX(label, i));
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    void ISelectHandler.OnDeselect()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        ShowCaret(isVisible: false);
        if (_isAllSelected)
        {
            Select(isAll: false);
        }
        OnEndEdit.Invoke(_text);
    }

    void ISelectHandler.OnKeyboard(in UiInputFrame frame)
    {
        if (!IsFocused || !IsInteractable())
        {
            return;
        }
        var keys = frame.KeysPressed;
        if ((keys & UiKeys.SelectAll) != 0 && _text.Length > 0)
        {
            Select(isAll: true);
            return;
        }
        if (_isAllSelected && TakeSelection(keys, frame.TypedText))
        {
            return;
        }
        if ((keys & UiKeys.Backspace) != 0 && _caret > 0)
        {
            var n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
            _caret -= n;
            _text = _text.Remove(_caret, n);
            Changed();
        }
        if ((keys & UiKeys.Delete) != 0 && _caret < _text.Length)
        {
            var n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
            _text = _text.Remove(_caret, n);
            Changed();
        }
        if ((keys & UiKeys.Left) != 0)
        {
            CaretPosition = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? _caret - 2 : _caret - 1;
        }
        if ((keys & UiKeys.Right) != 0)
        {
            CaretPosition = _caret < _text.Length && char.IsHighSurrogate(_text[_caret]) ? _caret + 2 : _caret + 1;
        }
        if ((keys & UiKeys.Home) != 0)
        {
            CaretPosition = 0;
        }
        if ((keys & UiKeys.End) != 0)
        {
            CaretPosition = _text.Length;
        }
        if (frame.TypedText.Length > 0)
        {
            Type(frame.TypedText);
        }
        if ((keys & UiKeys.Enter) != 0)
        {
            OnSubmit.Invoke(_text);
            DeactivateInputField();
        }
    }

    /// <summary>
    /// A key over the whole selection: an edit replaces it, a move lands at that end, enter keeps it.
    /// True when the key was spent on it.
    /// </summary>
    private bool TakeSelection(UiKeys keys, string typed)
    {
        if (typed.Length > 0 || (keys & (UiKeys.Backspace | UiKeys.Delete)) != 0)
        {
            Select(isAll: false);
            _caret = 0;
            _text = "";
            Changed();
            if (typed.Length > 0)
            {
                Type(typed);
            }
            return true;
        }
        if ((keys & (UiKeys.Left | UiKeys.Home)) != 0)
        {
            Select(isAll: false);
            CaretPosition = 0;
            return true;
        }
        if ((keys & (UiKeys.Right | UiKeys.End)) != 0)
        {
            Select(isAll: false);
            CaretPosition = _text.Length;
            return true;
        }
        return false;
    }

    private void Select(bool isAll)
    {
        _isAllSelected = isAll;
        if (isAll)
        {
            _caret = _text.Length;
        }
        ShowSelection();
        RestartBlink();
    }

    /// <summary>A tint over the selected text, from its first character to its last.</summary>
    private void ShowSelection()
    {
        var label = TextComponent;
        if (!_isAllSelected || label is null || !label.Exists())
        {
            if (_selectionImage is not null && _selectionImage.Exists())
            {
                _selectionImage.Enabled = false;
            }
            return;
        }
        if (_selectionImage is null || !_selectionImage.Exists() || _selectionImage.GameObject.Parent != label.GameObject)
        {
            _selectionImage = ChildImage(label, "Selection");
        }
        _selectionImage.Color = CaretColor.WithAlpha(0.3f);
        var rect = label.RectTransform.Rect;
        var from = CaretX(label, 0);
        var to = CaretX(label, _text.Length);
        var height = MathF.Min(rect.Height, label.FontSize * 1.2f);
        var rt = _selectionImage.RectTransform;
        rt.AnchoredPosition = new Vector2(from, (rect.Height - height) * 0.5f);
        rt.SizeDelta = new Vector2(MathF.Max(2f, to - from), height);
        _selectionImage.Enabled = true;
    }

    /// <summary>Inserts typed characters at the caret, one at a time, by the rules of the field.</summary>
    public void Type(string typed)
    {
        foreach (var rune in typed.EnumerateRunes())
        {
            if (!IsInsertable(rune))
            {
                continue;
            }
            var units = rune.Utf16SequenceLength;
            if (_characterLimit > 0 && _text.Length + units > _characterLimit)
            {
                continue;
            }
            _text = _text.Insert(_caret, rune.ToString());
            _caret += units;
            Changed();
        }
    }

    private static bool IsInsertable(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned)
            && rune != Rune.ReplacementChar;
    }

    /// <summary>The longest prefix of at most <paramref name="limit"/> units that does not cut a surrogate pair.</summary>
    internal static string Truncate(string s, int limit)
    {
        if (limit <= 0 || s.Length <= limit)
        {
            return s;
        }
        var cut = limit;
        if (char.IsLowSurrogate(s[cut]) && char.IsHighSurrogate(s[cut - 1]))
        {
            cut--;
        }
        return s[..cut];
    }

    private void Changed()
    {
        if (_isAllSelected)
        {
            Select(isAll: false);
        }
        RestartBlink();
        RefreshLabel();
        OnValueChanged.Invoke(_text);
    }

    private void RefreshLabel()
    {
        if (TextComponent is { } label && label.Exists())
        {
            label.Text = _text;
            KeepEndInView(label);
        }
        if (Placeholder is { } p && p.Exists())
        {
            p.Enabled = _text.Length == 0;
        }
    }

    /// <summary>
    /// A text wider than the label shows its end (where typing happens) and is clipped at the
    /// start: the label is right-aligned while it overflows, and gets its own alignment back after.
    /// </summary>
    private void KeepEndInView(TextLabel label)
    {
        var alignment = label.Alignment;
        var row = (int)alignment / 3;
        var isOverflowing = label.PreferredWidth > label.RectTransform.Rect.Width;
        if (isOverflowing && (int)alignment % 3 != 2)
        {
            _ownAlignment = alignment;
            label.Alignment = (TextAlignment)(row * 3 + 2);
            _caretMeasuredIndex = -1;
        }
        else if (!isOverflowing && _ownAlignment is { } own)
        {
            label.Alignment = own;
            _ownAlignment = null;
            _caretMeasuredIndex = -1;
        }
    }

    private void RestartBlink() => _blinkStart = (float)(GameObject?.Scene.Engine.Time.UnscaledTime ?? 0);

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        if (TextComponent is { } label && label.Exists())
        {
            // Measured again only when the font changed (the first frame drawn on a window).
            KeepEndInView(label);
        }
        if (!IsFocused)
        {
            return;
        }
        var elapsed = (float)Engine.Time.UnscaledTime - _blinkStart;
        var period = MathF.Max(0.05f, CaretBlinkPeriod);
        ShowCaret(isVisible: elapsed % period < period * 0.5f);
    }

    private void ShowCaret(bool isVisible)
    {
        var label = TextComponent;
        if (!isVisible || label is null || !label.Exists())
        {
            if (_caretImage is not null && _caretImage.Exists())
            {
                _caretImage.Enabled = false;
            }
            return;
        }
        var caret = CaretImage(label);
        caret.Color = CaretColor;
        var rect = label.RectTransform.Rect;
        var x = CaretX(label);
        var rt = caret.RectTransform;
        var height = MathF.Min(rect.Height, label.FontSize * 1.2f);
        rt.AnchoredPosition = new Vector2(x, (rect.Height - height) * 0.5f);
        rt.SizeDelta = new Vector2(MathF.Max(2f, label.FontSize * 0.08f), height);
        caret.Enabled = true;
    }

    /// <summary>Caret x from the label's left edge; measured only when the text or the caret moved.</summary>
    private float CaretX(TextLabel label)
    {
        var measurer = Engine.Service<UiCanvases>().Measurer;
        if (!ReferenceEquals(_caretMeasuredText, _text) || _caretMeasuredIndex != _caret || !ReferenceEquals(_caretMeasurer, measurer))
        {
            _caretMeasuredX = CaretX(label, _caret);
            _caretMeasuredText = _text;
            _caretMeasuredIndex = _caret;
            _caretMeasurer = measurer;
        }
        return _caretMeasuredX;
    }

    /// <summary>Where a caret before <paramref name="index"/> stands, from the label's left edge, as the label aligns the line.</summary>
    private float CaretX(TextLabel label, int index)
    {
        var measurer = Engine.Service<UiCanvases>().Measurer;
        var scale = label.RectTransform.RootCanvas?.ScaleFactor ?? 1f;
        var pixels = label.FontSize * scale;
        var prefix = TextLayout.Width(_text[..index], pixels, scale, measurer);
        var whole = TextLayout.Width(_text, pixels, scale, measurer);
        var width = label.RectTransform.Rect.Width;
        var start = ((int)label.Alignment % 3) switch
        {
            0 => 0f,
            1 => (width - whole) * 0.5f,
            _ => width - whole,
        };
        return Math.Clamp(start + prefix, 0f, width);
    }

    private Image CaretImage(TextLabel label)
    {
        if (_caretImage is not null && _caretImage.Exists() && _caretImage.GameObject.Parent == label.GameObject)
        {
            return _caretImage;
        }
        return _caretImage = ChildImage(label, "Caret");
    }

    /// <summary>A plain image placed from the label's bottom-left corner, taking no touch.</summary>
    private Image ChildImage(TextLabel label, string name)
    {
        var obj = GameObject.Scene.CreateObject(name, label.GameObject);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }
}
