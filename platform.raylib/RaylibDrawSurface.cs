using System.Numerics;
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
    private PixelImage? _placeholder;

    internal RaylibDrawSurface(GameLog log, string? fontPath = null, string? fallbackFontPath = null)
    {
        _log = log;
        _text = new RaylibText(log, fontPath, fallbackFontPath);
        Rlgl.DisableBackfaceCulling();
    }

    public Letterbox Viewport { get; internal set; } = new(0, 0, 540, 960);

    public int Width => Viewport.Width;

    public int Height => Viewport.Height;

    /// <summary>Textures uploaded so far.</summary>
    public int TextureCount => _textures.Count;

    public string? MainFontPath => _text.MainFontPath;

    public string? FallbackFontPath => _text.FallbackFontPath;

    /// <summary>The one-colour emoji and symbol font in use, or null when none is installed.</summary>
    public string? SymbolFontPath => _text.SymbolFontPath;

    public void DrawSprite(Sprite sprite, in Matrix3x2 unitToScreen, Color tint)
    {
        var texture = TextureOf(sprite.Image);
        // A placeholder stands in for an image that failed to upload: show all of it.
        var (rx, ry, rw, rh) = sprite.Image.BackendHandle is TextureSlot ? sprite.Region : (0, 0, texture.Width, texture.Height);
        float tw = texture.Width, th = texture.Height;
        Quad(texture.Id, unitToScreen, tint, rx / tw, (rx + rw) / tw, ry / th, (ry + rh) / th);
    }

    /// <summary>A cleared rectangle costs far less than a blended quad over the whole viewport; the scissor keeps the bars.</summary>
    public void Clear(Color color)
    {
        Rlgl.DrawRenderBatchActive();
        var c = ToRaylib(color with { A = 1f });
        Raylib_cs.Raylib.ClearBackground(c);
    }

    public void FillQuad(in Matrix3x2 unitToScreen, Color color) =>
        Quad(Rlgl.GetTextureIdDefault(), unitToScreen, color, 0f, 1f, 0f, 1f);

    public void DrawText(string text, Vector2 position, float pixelSize, Color color)
    {
        if (pixelSize <= 0f || color.A <= 0f)
        {
            return;
        }
        var v = Viewport;
        var topLeft = new Vector2(v.X + position.X, v.Y + v.Height - position.Y - pixelSize);
        _text.Draw(text, topLeft, pixelSize, ToRaylib(color));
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
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }
        _clips.Pop();
        var v = Viewport;
        ApplyClip(_clips.Count > 0 ? _clips.Peek() : (v.X, v.Y, v.Width, v.Height));
    }

    /// <summary>Starts a frame: bars in black, drawing limited to the viewport.</summary>
    internal void BeginFrame()
    {
        _clips.Clear();
        Raylib_cs.Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        // Colour blends as usual, but the window's alpha stays opaque (screenshots, compositors).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var v = Viewport;
        ApplyClip((v.X, v.Y, v.Width, v.Height));
    }

    internal void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndScissorMode();
    }

    private static void ApplyClip((int X, int Y, int W, int H) clip)
    {
        // Scissor applies to what is already queued too, so the batch goes out first.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
    }

    private void Quad(uint textureId, in Matrix3x2 m, Color tint, float u0, float u1, float vTop, float vBottom)
    {
        var v = Viewport;
        var ox = (float)v.X;
        var oy = (float)(v.Y + v.Height);
        // Unit corners mapped to engine pixels, then flipped into the window's y-down space.
        var p00 = Vector2.Transform(Vector2.Zero, m);
        var p10 = Vector2.Transform(Vector2.UnitX, m);
        var p11 = Vector2.Transform(Vector2.One, m);
        var p01 = Vector2.Transform(Vector2.UnitY, m);
        var c = ToRaylib(tint);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, vTop);
        Rlgl.Vertex2f(ox + p01.X, oy - p01.Y);
        Rlgl.TexCoord2f(u0, vBottom);
        Rlgl.Vertex2f(ox + p00.X, oy - p00.Y);
        Rlgl.TexCoord2f(u1, vBottom);
        Rlgl.Vertex2f(ox + p10.X, oy - p10.Y);
        Rlgl.TexCoord2f(u1, vTop);
        Rlgl.Vertex2f(ox + p11.X, oy - p11.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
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
        fixed (byte* data = image.Rgba)
        {
            var raw = new Image
            {
                Data = data,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(raw);
            if (texture.Id == 0)
            {
                return null;
            }
            Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            _textures.Add((image, texture));
            return texture;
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
        _text.Dispose();
    }
}
