using System.Numerics;
using System.Runtime.InteropServices;
using Gyrex.Platform.Log;
using Gyrex.Platform.Render;
using Raylib_cs;
using Color = Gyrex.Platform.Render.Color;
using RColor = Raylib_cs.Color;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Draws onto the letterboxed viewport of the window. Engine screen space (bottom-left origin,
/// y up) is turned into window pixels here and nowhere else. Pictures are uploaded the first time
/// they are drawn and kept; every quad goes through its full affine matrix, so turned, scaled and
/// mirrored sprites come out exactly as the matrix says.
/// A frame is recorded first (<see cref="BeginFrame"/> to <see cref="EndFrame"/>) and drawn by
/// <see cref="Present"/>: a frame whose commands equal the last one presented would put the same
/// pixels on screen, so the window may leave it out and save the whole cost of drawing it.
/// </summary>
public sealed class RaylibDrawSurface : IDrawSurface, IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly GameLog _log;
    private readonly RaylibText _text;
    private readonly List<(PixelImage Image, Texture2D Texture)> _textures = [];
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private DrawList _recording = new();
    private DrawList _presented = new();
    private readonly StaticLayer _layer = new();
    private readonly FrameCache _frame = new();
    private readonly Action<DrawList, int, int> _submit;
    private readonly FrameCache.Submitter _submitKept;
    private readonly Func<string, float, float> _textWidth;
    // While the kept frame is redrawn: the rectangle every clip is cut to (null: none), and that
    // clips are given in the texture's pixels.
    private PixelRect? _limit;
    private bool _isKeptFrame;
    private PixelImage? _placeholder;
    private uint _defaultTexture;

    internal RaylibDrawSurface(GameLog log, string? fontPath = null, string? fallbackFontPath = null)
        : this(log, new RaylibText(log, fontPath, fallbackFontPath))
    {
    }

    internal RaylibDrawSurface(GameLog log, RaylibText text)
    {
        _log = log;
        _text = text;
        _submit = Submit;
        _submitKept = SubmitKept;
        _textWidth = (text, size) => _text.Measure(text, size).X;
        Rlgl.DisableBackfaceCulling();
    }

    public Letterbox Viewport { get; internal set; } = new(0, 0, 540, 960);

    /// <summary>Device pixels per window pixel, as the window system reports it (1 but on a scaled display).</summary>
    internal float DpiScale
    {
        get => _text.DpiScale;
        set => _text.DpiScale = value;
    }

    /// <summary>Pictures drawn beside the viewport, in the window's bars; none leaves them black.</summary>
    internal IReadOnlyList<SurroundLayer> Surround { get; set; } = [];

    public int Width => Viewport.Width;

    public int Height => Viewport.Height;

    /// <summary>Whether the still back of the picture is drawn from its texture.</summary>
    internal bool IsStillLayerUsed { get; set; } = true;

    /// <summary>
    /// Set for frames of a screen at rest: the picture is kept in a texture and each frame redraws
    /// only where it differs from the one before (see <see cref="FrameCache"/>).
    /// </summary>
    internal bool IsFrameKept { get; set; }

    /// <summary>Redraws the whole kept frame every time; for comparing pictures only.</summary>
    internal bool IsKeptFrameRedrawnWhole { get; set; }

    /// <summary>Window pixels the last kept frame redrew; the whole viewport for a frame drawn whole.</summary>
    internal int LastRedrawnArea { get; private set; }

    /// <summary>Textures uploaded so far.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>The face text is drawn with: its file, or its family when the system found it; null for the built-in bitmap font.</summary>
    public string? MainFontName => _text.MainFontName;

    /// <summary>Every face text has been drawn with so far, the main one first.</summary>
    public IEnumerable<string> FaceNames => _text.FaceNames;

    /// <summary>The main face's font file (for the benchmarks' bare raylib baselines); null for the built-in font.</summary>
    internal byte[]? MainFontData() => _text.MainFontData();

    public void DrawSprite(Sprite sprite, in Matrix3x2 unitToScreen, Color tint)
    {
        var texture = TextureOf(sprite.Image);
        // A placeholder stands in for an image that failed to upload: show all of it.
        var (rx, ry, rw, rh) = sprite.Image.BackendHandle is TextureSlot ? sprite.Region : (0, 0, texture.Width, texture.Height);
        float tw = texture.Width, th = texture.Height;
        Quad(texture.Id, unitToScreen, tint, rx / tw, (rx + rw) / tw, ry / th, (ry + rh) / th);
    }

    /// <summary>A cleared rectangle costs far less than a blended quad over the whole viewport; the scissor keeps the bars.</summary>
    public void Clear(Color color) =>
        _recording.Add(new DrawCommand { Kind = DrawKind.Clear, Color = ToRaylib(color with { A = 1f }) });

    public void FillQuad(in Matrix3x2 unitToScreen, Color color)
    {
        if (_defaultTexture == 0)
        {
            _defaultTexture = Rlgl.GetTextureIdDefault();
        }
        Quad(_defaultTexture, unitToScreen, color, 0f, 1f, 0f, 1f);
    }

    public void DrawText(string text, Vector2 position, float pixelSize, Color color)
    {
        if (pixelSize <= 0f || color.A <= 0f)
        {
            return;
        }
        var v = Viewport;
        var topLeft = new Vector2(v.X + position.X, v.Y + v.Height - position.Y - pixelSize);
        _text.Record(_recording, text, topLeft, pixelSize, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float pixelSize) => _text.Measure(text, pixelSize);

    public void PushClip(float x, float y, float width, float height)
    {
        var v = Viewport;
        // Engine rectangle (bottom-left origin) to window pixels, intersected with the enclosing clip.
        var x0 = (int)MathF.Floor(v.X + x);
        var y0 = (int)MathF.Floor(v.Y + v.Height - (y + height));
        var x1 = (int)MathF.Ceiling(v.X + x + width);
        var y1 = (int)MathF.Ceiling(v.Y + v.Height - y);
        var outer = _clips.Count > 0 ? _clips.Peek() : (X: v.X, Y: v.Y, W: v.Width, H: v.Height);
        x0 = Math.Max(x0, outer.X);
        y0 = Math.Max(y0, outer.Y);
        x1 = Math.Min(x1, outer.X + outer.W);
        y1 = Math.Min(y1, outer.Y + outer.H);
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Push(clip);
        RecordClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }
        _clips.Pop();
        var v = Viewport;
        RecordClip(_clips.Count > 0 ? _clips.Peek() : (v.X, v.Y, v.Width, v.Height));
    }

    /// <summary>Starts recording a frame; its first command limits drawing to the viewport, so a moved viewport is a changed frame.</summary>
    internal void BeginFrame()
    {
        _clips.Clear();
        _recording.Clear();
        var v = Viewport;
        RecordClip((v.X, v.Y, v.Width, v.Height));
    }

    /// <summary>Ends the recording; true when it differs from the frame presented last, so it must be presented to be seen.</summary>
    internal bool EndFrame() => !_recording.SameAs(_presented);

    /// <summary>
    /// Draws the recorded frame; between raylib's begin and end of drawing. Its still back comes
    /// from the <see cref="StaticLayer"/> when the frame starts as the layer does.
    /// </summary>
    internal void Present()
    {
        // Colour blends as usual, but the window's alpha stays opaque (screenshots, compositors).
        // Glyphs first seen while recording reach their atlas textures before anything draws with them.
        _text.Upload();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (IsFrameKept && _frame.Render(_recording, _presented, Viewport, DpiScale, _submitKept, _textWidth, isRedrawnWhole: IsKeptFrameRedrawnWhole))
        {
            LastRedrawnArea = _frame.LastRedrawnArea;
            Raylib_cs.Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            DrawSurround();
            _frame.Draw(Viewport);
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndBlendMode();
            (_presented, _recording) = (_recording, _presented);
            return;
        }
        _frame.Forget();
        LastRedrawnArea = Viewport.Width * Viewport.Height;
        // Command 0 limits drawing to the viewport; the picture itself starts after it.
        const int start = 1;
        var covered = IsStillLayerUsed ? _layer.Covering(_recording, start) : 0;
        if (IsStillLayerUsed && covered == 0 && StaticLayer.StillPrefix(_recording, _presented, start) is var still and > 0)
        {
            _layer.Render(_recording, start, still, Viewport, DpiScale, _submit);
            covered = _layer.Covering(_recording, start);
        }
        Raylib_cs.Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        DrawSurround();
        if (covered > 0)
        {
            Submit(_recording, 0, start);
            _layer.Draw(Viewport);
            Submit(_recording, start + covered, _recording.Count);
        }
        else
        {
            Submit(_recording, 0, _recording.Count);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndScissorMode();
        (_presented, _recording) = (_recording, _presented);
    }

    /// <summary>
    /// Draws a whole frame into the kept texture, on black as the window is; with a limit, only
    /// inside it, skipping the quads that lie elsewhere.
    /// </summary>
    private void SubmitKept(DrawList list, int from, int to, PixelRect? limit)
    {
        _limit = limit;
        _isKeptFrame = true;
        try
        {
            var v = Viewport;
            if (from == 0)
            {
                ApplyClip((v.X, v.Y, v.Width, v.Height));
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
            }
            else
            {
                // Picking up mid-frame: the clip in force there is the last one before it.
                var clip = from - 1;
                while (clip > 0 && list[clip].Kind != DrawKind.Clip)
                {
                    clip--;
                }
                ref var c = ref list[clip];
                ApplyClip(c.Kind == DrawKind.Clip ? ((int)c.A.X, (int)c.A.Y, (int)c.B.X, (int)c.B.Y) : (v.X, v.Y, v.Width, v.Height));
            }
            Submit(list, from, to);
        }
        finally
        {
            _limit = null;
            _isKeptFrame = false;
        }
    }

    /// <summary>
    /// Fills the window's bars with the surround pictures, before the frame's first command limits
    /// drawing to the viewport. Side bars get each picture at the window's height and its own
    /// shape, repeated outward from the viewport's edges, every other copy mirrored so neighbours
    /// meet without a seam; bars above and below get the first picture's top and bottom rows drawn
    /// out, which continues a vertical gradient without a seam.
    /// </summary>
    private void DrawSurround()
    {
        var v = Viewport;
        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        if (Surround.Count == 0 || (v.Width >= width && v.Height >= height))
        {
            return;
        }
        for (var i = 0; i < Surround.Count; i++)
        {
            var (sprite, tint) = Surround[i];
            var texture = TextureOf(sprite.Image);
            var (rx, ry, rw, rh) = sprite.Image.BackendHandle is TextureSlot ? sprite.Region : (0, 0, texture.Width, texture.Height);
            var colour = ToRaylib(tint);
            if (v.X > 0 && rw > 0 && rh > 0)
            {
                var tile = MathF.Max(1f, height * (float)rw / rh);
                var right = v.X + v.Width;
                for (var k = 0; k * tile < Math.Max(v.X, width - right); k++)
                {
                    // Mirrored copies face the viewport on the left, so the two sides are each other's reflection.
                    var source = new Rectangle(rx, ry, k % 2 == 0 ? -rw : rw, rh);
                    var flipped = source with { Width = -source.Width };
                    Raylib_cs.Raylib.DrawTexturePro(texture, source, new Rectangle(v.X - ((k + 1) * tile), 0, tile, height), Vector2.Zero, 0f, colour);
                    Raylib_cs.Raylib.DrawTexturePro(texture, flipped, new Rectangle(right + (k * tile), 0, tile, height), Vector2.Zero, 0f, colour);
                }
            }
            if (v.Y > 0 && i == 0)
            {
                Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(rx, ry, rw, 1), new Rectangle(0, 0, width, v.Y), Vector2.Zero, 0f, colour);
                var bottom = v.Y + v.Height;
                Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(rx, ry + rh - 1, rw, 1), new Rectangle(0, bottom, width, height - bottom), Vector2.Zero, 0f, colour);
            }
        }
        // The bars are drawn before the frame's own commands and outside the viewport's scissor.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Draws commands [<paramref name="from"/>, <paramref name="to"/>). Runs of quads on one
    /// texture share one batch entry, so a quad costs its ten vertex calls and no state changes.
    /// </summary>
    private void Submit(DrawList list, int from, int to)
    {
        var run = 0u;
        for (var i = from; i < to; i++)
        {
            ref var c = ref list[i];
            if (c.Kind == DrawKind.Quad)
            {
                if (_limit is { } limit && !FrameCache.Touches(c, limit))
                {
                    continue;
                }
                if (c.Texture != run)
                {
                    EndRun(run);
                    run = c.Texture;
                    Rlgl.SetTexture(run);
                    Rlgl.Begin((int)DrawMode.Quads);
                }
                SubmitQuad(c);
                continue;
            }
            EndRun(run);
            run = 0;
            switch (c.Kind)
            {
                case DrawKind.Clear:
                    Rlgl.DrawRenderBatchActive();
                    Raylib_cs.Raylib.ClearBackground(c.Color);
                    break;
                case DrawKind.Text:
                    RaylibText.DrawBuiltIn(c);
                    break;
                default:
                    ApplyClip(((int)c.A.X, (int)c.A.Y, (int)c.B.X, (int)c.B.Y));
                    break;
            }
        }
        EndRun(run);
    }

    private static void EndRun(uint texture)
    {
        if (texture != 0)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void SubmitQuad(in DrawCommand c)
    {
        // Keeps what is queued and its texture when the batch is full.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        Rlgl.TexCoord2f(c.Uv.X, c.Uv.Z);
        Rlgl.Vertex2f(c.A.X, c.A.Y);
        Rlgl.TexCoord2f(c.Uv.X, c.Uv.W);
        Rlgl.Vertex2f(c.B.X, c.B.Y);
        Rlgl.TexCoord2f(c.Uv.Y, c.Uv.W);
        Rlgl.Vertex2f(c.C.X, c.C.Y);
        Rlgl.TexCoord2f(c.Uv.Y, c.Uv.Z);
        Rlgl.Vertex2f(c.D.X, c.D.Y);
    }

    private void RecordClip((int X, int Y, int W, int H) clip) =>
        _recording.Add(new DrawCommand { Kind = DrawKind.Clip, A = new Vector2(clip.X, clip.Y), B = new Vector2(clip.W, clip.H) });

    private void ApplyClip((int X, int Y, int W, int H) clip)
    {
        // Scissor applies to what is already queued too, so the batch goes out first.
        Rlgl.DrawRenderBatchActive();
        if (_isKeptFrame)
        {
            var rect = new PixelRect(clip.X, clip.Y, clip.X + clip.W, clip.Y + clip.H);
            clip = FrameCache.Scissor(_limit is { } limit ? rect.Intersect(limit) : rect, Viewport, DpiScale);
        }
        Raylib_cs.Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
    }

    private void Quad(uint textureId, in Matrix3x2 m, Color tint, float u0, float u1, float vTop, float vBottom)
    {
        var v = Viewport;
        var o = new Vector2(v.X, v.Y + v.Height);
        // Unit corners mapped to engine pixels, then flipped into the window's y-down space.
        var p00 = Vector2.Transform(Vector2.Zero, m);
        var p10 = Vector2.Transform(Vector2.UnitX, m);
        var p11 = Vector2.Transform(Vector2.One, m);
        var p01 = Vector2.Transform(Vector2.UnitY, m);
        _recording.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Texture = textureId,
            Color = ToRaylib(tint),
            A = new Vector2(o.X + p01.X, o.Y - p01.Y),
            B = new Vector2(o.X + p00.X, o.Y - p00.Y),
            C = new Vector2(o.X + p10.X, o.Y - p10.Y),
            D = new Vector2(o.X + p11.X, o.Y - p11.Y),
            Uv = new Vector4(u0, u1, vTop, vBottom),
        });
    }

    private sealed class TextureSlot(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
    }

    private sealed class FailedSlot;

    private Texture2D TextureOf(PixelImage image)
    {
        if (image.BackendHandle is TextureSlot slot)
        {
            return slot.Texture;
        }
        if (image.BackendHandle is FailedSlot)
        {
            return TextureOf(Placeholder());
        }
        var texture = Upload(image);
        if (texture is { } t)
        {
            image.BackendHandle = new TextureSlot(t);
            return t;
        }
        image.BackendHandle = new FailedSlot();
        _log.Error($"Image '{image.Name}' could not be uploaded; drawing a placeholder.");
        return TextureOf(Placeholder());
    }

    private PixelImage Placeholder() => _placeholder ??= ProceduralArt.Placeholder("upload placeholder", 16);

    private unsafe Texture2D? Upload(PixelImage image)
    {
        // Smaller copies made ahead go up with the picture, one buffer holding every level;
        // otherwise they are made here, by the renderer. The buffer is the system's, not the
        // collector's: a picture's worth of garbage on the large-object heap would stay there
        // until a full collection, which a quiet screen may never bring.
        var rgba = image.Rgba;
        var levels = image.MipLevels;
        var length = rgba.Length + (levels?.Length ?? 0);
        var buffer = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            rgba.CopyTo(new Span<byte>(buffer, rgba.Length));
            levels?.CopyTo(new Span<byte>(buffer + rgba.Length, levels.Length));
            var raw = new Image
            {
                Data = buffer,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = levels is null ? 1 : 1 + MipChain.LevelCount(image.Width, image.Height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(raw);
            if (texture.Id == 0)
            {
                return null;
            }
            if (levels is null)
            {
                Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
            }
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            _textures.Add((image, texture));
            // The renderer holds its own copy now; a picture that can be painted again need not
            // be kept a second time.
            image.LetPixelsGo();
            return texture;
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    private static RColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        foreach (var (image, texture) in _textures)
        {
            Raylib_cs.Raylib.UnloadTexture(texture);
            // Pictures outlive the window (art is built once per process): a later window must
            // upload them again, not draw with a texture name its own fonts may now hold.
            if (image.BackendHandle is TextureSlot slot && slot.Texture.Id == texture.Id)
            {
                image.BackendHandle = null;
            }
        }
        _textures.Clear();
        _layer.Dispose();
        _frame.Dispose();
        _text.Dispose();
    }
}
