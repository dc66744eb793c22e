using System.Globalization;
using System.Numerics;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Input;
using Gyrex.Platform.Render;

namespace Gyrex.Platform.Ads;

/// <summary>
/// Puts the SDK's ads on the screen: loaded banners as strips, and one full-screen ad at a time
/// with a close control (a rewarded video also with its countdown and progress). While a
/// full-screen ad is up it takes every tap and key for itself and hushes the game's sound.
/// Headless it behaves the same, without drawing. Main thread only.
/// </summary>
public sealed class AdPresenter : IOverlayDrawer, IPlacedFrameSystem, IInputInterceptor
{
    private static readonly Color s_backdrop = new(0.05f, 0.06f, 0.12f);
    private static readonly Color s_stripe = new(0.1f, 0.11f, 0.2f);
    private static readonly Color s_ink = new(0.96f, 0.97f, 1f);
    private static readonly Color s_dimInk = new(0.7f, 0.73f, 0.85f);
    private static readonly Color s_lineInk = new(0.86f, 0.88f, 0.96f);
    private static readonly Color s_badge = new(0.98f, 0.8f, 0.25f);

    private readonly Engine _engine;
    private readonly AdsSdk _sdk;
    private AdObject? _shown;
    private HouseCreative? _creative;
    private double _videoSeconds;
    private double _elapsed;
    private bool _isRewardPaid;
    private bool _isCloseArmed;
    private bool _wasDown;
    private bool _wasBackDown;
    private bool _isBackSwallowed;
    private bool _isBannerArmed;
    private double _clock;
    private string[] _countdown = [];
    private AdTexts _texts = new();

    internal AdPresenter(Engine engine, AdsSdk sdk)
    {
        _engine = engine;
        _sdk = sdk;
    }

    /// <summary>Above every canvas of the game.</summary>
    public int Order => int.MaxValue - 16;

    /// <summary>The words on the ads; set anew when the game's language changes, and a video on screen follows at once.</summary>
    public AdTexts Texts
    {
        get => _texts;
        set
        {
            _texts = value;
            _countdown = BuildCountdown(_videoSeconds);
        }
    }

    /// <summary>The video's clock moves after the game's own steps, on the frame's unscaled time.</summary>
    public FramePhase Phase => FramePhase.AfterUpdate;

    public int OrderInPhase => FrameOrder.Main;

    public bool IsFullScreenShowing => _shown is not null;

    public bool IsVideoShowing => _shown is RewardBasedVideoAd;

    /// <summary>Seconds the shown video has played; 0 for an interstitial.</summary>
    public double VideoElapsed => _elapsed;

    public bool HasVideoFinished => _shown is RewardBasedVideoAd && _elapsed >= _videoSeconds;

    /// <summary>Where the close control of a full-screen ad is on the current screen.</summary>
    public ScreenRect CloseControl => AdLayout.CloseControl(_engine.Screen.Width, _engine.Screen.Height);

    /// <summary>Where the banner is on the current screen, when one is up.</summary>
    public bool TryGetBannerRect(out ScreenRect rect)
    {
        foreach (var banner in _sdk.Banners)
        {
            if (banner.IsLoaded())
            {
                rect = AdLayout.Banner(banner.Size, banner.Position, _engine.Screen.Width, _engine.Screen.Height);
                return true;
            }
        }
        rect = default;
        return false;
    }

    internal void Attach()
    {
        _engine.Service<RenderSystem>().AddOverlay(this);
        _engine.AddSystem(this);
        _engine.Service<InputSystem>().Interceptor = this;
    }

    internal void Present(AdObject ad, HouseCreative? creative, double videoSeconds)
    {
        _shown = ad;
        _creative = creative;
        _clock = 0.0;
        _videoSeconds = Math.Max(0.0, videoSeconds);
        _elapsed = 0.0;
        _isRewardPaid = false;
        _isCloseArmed = false;
        _wasDown = false;
        _countdown = BuildCountdown(_videoSeconds);
        _engine.Service<AudioSystem>().IsSilenced = true;
    }

    // Made once per video and per language, so the frames of a video format no text.
    private string[] BuildCountdown(double seconds)
    {
        var whole = (int)Math.Ceiling(seconds);
        var countdown = new string[whole + 1];
        for (var i = 0; i <= whole; i++)
        {
            countdown[i] = string.Format(CultureInfo.CurrentCulture, _texts.RewardIn, i);
        }
        return countdown;
    }

    /// <summary>Takes an ad off the screen without its closed event (the ad was destroyed).</summary>
    internal void Dismiss(AdObject ad)
    {
        if (ReferenceEquals(_shown, ad))
        {
            End();
        }
    }

    /// <summary>The player's close: the ad goes, and its closed event follows.</summary>
    public void Close()
    {
        if (_shown is not { } ad)
        {
            return;
        }
        End();
        ad.RaiseClosed();
    }

    void IFrameSystem.RunPhase(FramePhase phase)
    {
        if (_shown is not null)
        {
            _clock += _engine.Time.UnscaledDeltaTime;
        }
        if (_shown is not RewardBasedVideoAd video)
        {
            return;
        }
        // Real time: a paused game (time scale 0) does not stop the video.
        _elapsed = Math.Min(_videoSeconds, _elapsed + _engine.Time.UnscaledDeltaTime);
        if (_elapsed >= _videoSeconds && !_isRewardPaid)
        {
            _isRewardPaid = true;
            video.RaiseRewarded();
        }
    }

    bool IInputInterceptor.Intercept(InputSnapshot raw)
    {
        // The same snapshot the game reads, so a back press shorter than a frame (reported down for
        // one poll) closes an ad as surely as it opens the exit prompt.
        var isBackDown = raw.KeysDown.Contains(Key.Escape) || raw.IsBackButtonDown || raw.PadButtonsDown.Contains(PadButton.B);
        if (_shown is null)
        {
            if (_isBackSwallowed && isBackDown)
            {
                // The press that closed an ad is still held: it is not the game's back press too.
                raw.KeysDown.Remove(Key.Escape);
                raw.IsBackButtonDown = false;
                raw.PadButtonsDown.Remove(PadButton.B);
                return false;
            }
            _isBackSwallowed = false;
            _wasBackDown = isBackDown;
            TakeBannerPress(raw);
            return false;
        }
        var (isDown, pointer) = Press(raw);
        var close = CloseControl;
        if (isDown && !_wasDown)
        {
            _isCloseArmed = close.Contains(pointer);
        }
        else if (!isDown && _wasDown && _isCloseArmed)
        {
            _isCloseArmed = false;
            if (close.Contains(pointer))
            {
                _wasDown = false;
                Close();
                return true;
            }
        }
        _wasDown = isDown;
        if (isBackDown && !_wasBackDown)
        {
            // The back key closes a full-screen ad, as it does on a phone; one held since before the ad came does not.
            _isBackSwallowed = true;
            Close();
        }
        _wasBackDown = isBackDown;
        return true;
    }

    /// <summary>Whether the mouse button or a finger is down, and where: the first finger down wins over the mouse.</summary>
    private static (bool IsDown, Vector2 Pointer) Press(InputSnapshot raw)
    {
        foreach (var touch in raw.Touches)
        {
            if (touch.IsDown)
            {
                return (true, touch.Position);
            }
        }
        return (raw.IsPrimaryDown, raw.MousePosition);
    }

    /// <summary>
    /// A press that starts on a banner belongs to it, not to the game beneath, up to its release;
    /// released on the banner it is the banner's press, and the promotion's action runs.
    /// </summary>
    private void TakeBannerPress(InputSnapshot raw)
    {
        var (isDown, pointer) = Press(raw);
        var wasDown = _wasDown;
        _wasDown = isDown;
        BannerView? pressed = null;
        foreach (var banner in _sdk.Banners)
        {
            if (banner.IsLoaded() && AdLayout.Banner(banner.Size, banner.Position, _engine.Screen.Width, _engine.Screen.Height).Contains(pointer))
            {
                pressed = banner;
                break;
            }
        }
        if (isDown && !wasDown)
        {
            _isBannerArmed = pressed is not null;
        }
        if (!_isBannerArmed)
        {
            return;
        }
        if (!isDown)
        {
            _isBannerArmed = false;
            pressed?.Creative?.Pressed?.Invoke();
        }
        raw.IsPrimaryDown = false;
        raw.Touches.Clear();
    }

    public void Draw(IDrawSurface surface)
    {
        float w = surface.Width, h = surface.Height;
        if (_shown is null)
        {
            var banners = _sdk.Banners;
            for (var i = 0; i < banners.Count; i++)
            {
                var banner = banners[i];
                if (banner.IsLoaded())
                {
                    DrawBanner(surface, AdLayout.Banner(banner.Size, banner.Position, w, h), banner.Creative);
                }
            }
            return;
        }
        DrawFullScreen(surface, w, h);
    }

    private void End()
    {
        _shown = null;
        _creative = null;
        _isCloseArmed = false;
        _engine.Service<AudioSystem>().IsSilenced = false;
    }

    private void DrawBanner(IDrawSurface surface, ScreenRect strip, HouseCreative? creative)
    {
        var accent = creative?.Accent ?? s_badge;
        Fill(surface, strip.X, strip.Y, strip.Width, strip.Height, s_stripe);
        Fill(surface, strip.X, strip.Y + strip.Height - 2f, strip.Width, 2f, accent);
        var pad = strip.Height * 0.14f;
        var x = strip.X + pad;
        if (creative?.Picture is { } picture)
        {
            var side = strip.Height - (2f * pad);
            DrawPicture(surface, picture, x, strip.Y + pad, side, side, creative.PictureTint ?? Color.White);
            x += side + pad;
        }
        if (creative is not null)
        {
            var titleSize = strip.Height * 0.34f;
            surface.DrawText(creative.Title, new Vector2(x, strip.Y + (strip.Height * 0.5f)), titleSize, s_ink);
            surface.DrawText(creative.Line, new Vector2(x, strip.Y + (strip.Height * 0.14f)), strip.Height * 0.24f, s_dimInk);
        }
        var badge = strip.Height * 0.3f;
        Fill(surface, strip.X + strip.Width - (badge * 1.6f) - pad, strip.Y + strip.Height - badge - pad, badge * 1.6f, badge, s_badge);
        surface.DrawText(Texts.Badge, new Vector2(strip.X + strip.Width - (badge * 1.45f) - pad, strip.Y + strip.Height - badge - pad + (badge * 0.12f)), badge * 0.75f, s_backdrop);
    }

    private void DrawFullScreen(IDrawSurface surface, float w, float h)
    {
        var accent = _creative?.Accent ?? s_badge;
        Fill(surface, 0f, 0f, w, h, s_backdrop);
        // The creative's panel holds the picture, the title and the line with a margin all round, so
        // no text sits on its edge; the line is light enough to read on the accent's tint.
        Fill(surface, 0f, h * 0.25f, w, h * 0.55f, accent.WithAlpha(0.14f));
        DrawClip(surface, w, h, accent);
        if (_creative is not null)
        {
            DrawCentred(surface, _creative.Title, h * 0.38f, w * 0.085f, s_ink, w);
            DrawCentred(surface, _creative.Line, h * 0.31f, w * 0.045f, s_lineInk, w);
        }
        var badge = w * 0.06f;
        Fill(surface, w * 0.04f, h - (w * 0.04f) - badge, badge * 1.6f, badge, s_badge);
        surface.DrawText(Texts.Badge, new Vector2((w * 0.04f) + (badge * 0.2f), h - (w * 0.04f) - badge + (badge * 0.12f)), badge * 0.75f, s_backdrop);

        if (_shown is RewardBasedVideoAd)
        {
            var track = AdLayout.ProgressTrack(w, h);
            var share = _videoSeconds > 0 ? (float)(_elapsed / _videoSeconds) : 1f;
            Fill(surface, track.X, track.Y, track.Width, track.Height, s_stripe);
            Fill(surface, track.X, track.Y, track.Width * share, track.Height, accent);
            var left = (int)Math.Ceiling(_videoSeconds - _elapsed);
            var caption = HasVideoFinished ? Texts.RewardEarned : _countdown[Math.Clamp(left, 0, _countdown.Length - 1)];
            DrawCentred(surface, caption, track.Y + (track.Height * 2.5f), w * 0.05f, s_ink, w);
        }
        DrawClose(surface, CloseControlFor(w, h));
    }

    /// <summary>
    /// The promotion's moving picture, on the ad's own clock: a ring of the accent's marks turns
    /// slowly, the picture bounces inside it with a soft shadow, and a gleam sweeps the panel now
    /// and then. Drawn from the clock alone, so every frame of a clip is the same on every machine.
    /// </summary>
    private void DrawClip(IDrawSurface surface, float w, float h, Color accent)
    {
        var t = (float)_clock;
        var side = MathF.Min(w, h) * 0.42f;
        var centre = new Vector2(w * 0.5f, (h * 0.47f) + (side * 0.55f));
        var radius = side * 0.78f;
        const int marks = 14;
        for (var i = 0; i < marks; i++)
        {
            var a = (i * MathF.Tau / marks) + (t * 0.6f);
            var at = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            var pulse = 0.55f + (0.45f * MathF.Sin((t * 3f) + i));
            var size = side * 0.07f * (0.8f + (0.4f * pulse));
            var mark = Matrix3x2.CreateTranslation(-0.5f, -0.5f) * Matrix3x2.CreateScale(size, size * 0.45f) * Matrix3x2.CreateRotation(a + (MathF.PI / 2f)) * Matrix3x2.CreateTranslation(at);
            surface.FillQuad(mark, accent.WithAlpha(0.35f + (0.5f * pulse)));
        }
        if (_creative?.Picture is { } picture)
        {
            // A bounce a second, a little sway, and a squash as it lands.
            var phase = (t * 1.2f) % 1f;
            var height = 4f * phase * (1f - phase);
            var squash = 1f + (0.12f * MathF.Max(0f, 1f - (height * 6f)));
            var pictureSide = side * 0.62f;
            var x = centre.X + (MathF.Sin(t * 0.9f) * side * 0.18f);
            var floor = centre.Y - (radius * 0.55f);
            var y = floor + (height * side * 0.55f);
            Fill(surface, x - (pictureSide * 0.35f), floor - (pictureSide * 0.52f), pictureSide * 0.7f, pictureSide * 0.08f, s_backdrop.WithAlpha(0.5f - (0.3f * height)));
            var pw = pictureSide * squash;
            var ph = pictureSide / squash;
            DrawPicture(surface, picture, x - (pw * 0.5f), y - (pictureSide * 0.5f), pw, ph, _creative.PictureTint ?? Color.White);
        }
        // A gleam every three seconds, left to right across the panel.
        var sweep = (t % 3f) / 0.8f;
        if (sweep < 1f)
        {
            var gleam = Matrix3x2.CreateTranslation(-0.5f, -0.5f) * Matrix3x2.CreateScale(w * 0.08f, h * 0.62f) * Matrix3x2.CreateRotation(0.35f)
                * Matrix3x2.CreateTranslation(w * (-0.1f + (1.2f * sweep)), h * 0.525f);
            surface.FillQuad(gleam, new Color(1f, 1f, 1f, 0.07f));
        }
    }

    private static ScreenRect CloseControlFor(float w, float h) => AdLayout.CloseControl(w, h);

    private static void DrawClose(IDrawSurface surface, ScreenRect r)
    {
        Fill(surface, r.X, r.Y, r.Width, r.Height, new Color(1f, 1f, 1f, 0.16f));
        var c = r.Center;
        var length = r.Width * 0.62f;
        var thickness = MathF.Max(2f, r.Width * 0.09f);
        foreach (var angle in (ReadOnlySpan<float>)[MathF.PI / 4f, -MathF.PI / 4f])
        {
            var bar = Matrix3x2.CreateTranslation(-0.5f, -0.5f) * Matrix3x2.CreateScale(length, thickness) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(c);
            surface.FillQuad(bar, s_ink);
        }
    }

    private static void DrawCentred(IDrawSurface surface, string text, float y, float size, Color color, float screenWidth)
    {
        var measured = surface.MeasureText(text, size);
        surface.DrawText(text, new Vector2((screenWidth - measured.X) * 0.5f, y), size, color);
    }

    private static void DrawPicture(IDrawSurface surface, Sprite picture, float x, float y, float width, float height, Color tint) =>
        surface.DrawSprite(picture, Matrix3x2.CreateScale(width, height) * Matrix3x2.CreateTranslation(x, y), tint);

    private static void Fill(IDrawSurface surface, float x, float y, float width, float height, Color color) =>
        surface.FillQuad(Matrix3x2.CreateScale(width, height) * Matrix3x2.CreateTranslation(x, y), color);
}
