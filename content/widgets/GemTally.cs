using System.Globalization;
using System.Numerics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.EzCanvas;

namespace Gyrex.Content.Widgets;

/// <summary>
/// Shows the gem figure another label holds, so that earning feels like earning: a rise is counted
/// up, and a few gems fly from where they were earned to the counter's icon, which pops as each one
/// lands. A fall (a purchase) shows at once. Runs on real time, so a paused game still counts.
/// </summary>
public sealed class GemTally : Component
{
    private const float FlightSeconds = 0.5f;
    private const float Stagger = 0.07f;
    private const int MostGems = 8;

    /// <summary>The label the game writes the figure into; usually hidden.</summary>
    internal TextLabel source = null!;

    /// <summary>The label the player reads.</summary>
    internal TextLabel target = null!;

    /// <summary>Where the flying gems land (the counter's icon); null for a count without flight.</summary>
    internal RectTransform? icon;

    /// <summary>Where they come from when earned (the control that earned them); null: no flight.</summary>
    internal RectTransform? origin;

    /// <summary>A full-screen layer over the screen's other graphics, where the flying gems are drawn.</summary>
    internal RectTransform? layer;

    internal Sprite? gem;

    /// <summary>The figure counts up from 0 each time this screen starts to show (a run's gems on the score screen).</summary>
    internal BaseCanvas? countsFromZeroOn;

    private readonly List<Image> _flying = [];
    private float _shown = -1f;
    private int _shownWhole = int.MinValue;
    private float _from;
    private int _to;
    private float _age;
    private float _seconds;
    private int _flights;
    private Vector2 _start;
    private Vector2 _end;
    private float _pop;
    private BaseCanvasDelegate? _onShow;

    /// <summary>A count is under way.</summary>
    internal bool IsCounting => _shown >= 0f && _shown < _to;

    protected override void Awake()
    {
        if (countsFromZeroOn is not null)
        {
            _onShow = _ =>
            {
                _shown = 0f;
                _to = -1;
            };
            countsFromZeroOn.onShowStart += _onShow;
        }
    }

    // Every gem that may fly is made now, hidden, rather than at the first reward big enough to need it.
    protected override void Start()
    {
        if (layer is null || gem is null)
        {
            return;
        }
        while (_flying.Count < MostGems)
        {
            var obj = GameObject.Scene.CreateObject("FlyingGem", layer.GameObject);
            var rect = obj.AddComponent<RectTransform>();
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(70f, 70f);
            var image = obj.AddComponent<Image>();
            image.Sprite = gem;
            image.RaycastTarget = false;
            obj.SetActive(false);
            _flying.Add(image);
        }
    }

    protected override void OnDestroy()
    {
        if (countsFromZeroOn is not null && _onShow is not null)
        {
            countsFromZeroOn.onShowStart -= _onShow;
        }
    }

    protected override void LateUpdate()
    {
        if (!int.TryParse(source.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            Show(source.Text);
            return;
        }
        if (_shown < 0f || value < _shown)
        {
            _shown = value;
            _to = value;
            Land();
        }
        else if (value != _to)
        {
            Begin(value);
        }
        Advance(Engine.Time.UnscaledDeltaTime);
        ShowWhole((int)MathF.Floor(_shown));
    }

    private void Begin(int value)
    {
        _from = _shown;
        _to = value;
        _age = 0f;
        var gained = value - (int)_from;
        _flights = Math.Min(MostGems, gained);
        _seconds = MathF.Min(1f, 0.35f + (0.05f * gained));
        if (origin is not null && icon is not null && layer is not null && gem is not null
            && layer.ScreenPointToLocal(origin.ScreenRect.Center, out _start)
            && layer.ScreenPointToLocal(icon.ScreenRect.Center, out _end))
        {
            // The count waits for the first gem to land.
            _seconds += FlightSeconds;
        }
        else
        {
            _flights = 0;
        }
    }

    private void Advance(float dt)
    {
        _pop = MathF.Max(0f, _pop - (dt * 4f));
        if (icon is not null)
        {
            var s = 1f + (0.3f * _pop);
            icon.GameObject.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (_seconds <= 0f || _shown >= _to)
        {
            HideFlights();
            return;
        }
        _age += dt;
        var countStart = _flights > 0 ? FlightSeconds : 0f;
        var k = Math.Clamp((_age - countStart) / MathF.Max(0.01f, _seconds - countStart), 0f, 1f);
        _shown = k >= 1f ? _to : _from + ((_to - _from) * (1f - ((1f - k) * (1f - k))));
        for (var i = 0; i < _flying.Count; i++)
        {
            var image = _flying[i];
            var t = (_age - (i * Stagger)) / FlightSeconds;
            var isFlying = i < _flights && t is > 0f and < 1f;
            image.GameObject.SetActive(isFlying);
            if (!isFlying)
            {
                if (i < _flights && t >= 1f && t - (dt / FlightSeconds) < 1f)
                {
                    _pop = 1f;
                }
                continue;
            }
            // Up and over: a curve through a point above the straight line, easing in to the icon.
            var e = t * t * (3f - (2f * t));
            var lift = new Vector2(0f, 160f);
            var a = Vector2.Lerp(_start, _start + lift, e);
            var b = Vector2.Lerp(_start + lift, _end, e);
            image.RectTransform.AnchoredPosition = Vector2.Lerp(a, b, e);
            var size = 1f - (0.45f * e);
            image.GameObject.Transform.LocalScale = new Vector3(size, size, 1f);
        }
        if (_shown >= _to)
        {
            _seconds = 0f;
        }
    }

    private void Land()
    {
        _seconds = 0f;
        HideFlights();
    }

    private void HideFlights()
    {
        foreach (var image in _flying)
        {
            if (image.GameObject.ActiveSelf)
            {
                image.GameObject.SetActive(false);
            }
        }
    }

    private void ShowWhole(int whole)
    {
        if (whole == _shownWhole)
        {
            return;
        }
        _shownWhole = whole;
        target.Text = whole.ToString(CultureInfo.InvariantCulture);
    }

    private void Show(string text)
    {
        _shownWhole = int.MinValue;
        if (!ReferenceEquals(target.Text, text))
        {
            target.Text = text;
        }
    }
}
