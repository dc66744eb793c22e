using Raylib_cs;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// One texture of the viewport's size, one texel per device pixel, that commands in window pixels
/// are drawn into and that goes back on screen as one quad over the viewport.
/// </summary>
internal sealed class ViewportTexture : IDisposable
{
    private RenderTexture2D _target;
    private Letterbox _size;
    private float _dpiScale = 1f;
    private bool _hasTarget;

    public bool IsFor(Letterbox viewport, float dpiScale) =>
        _hasTarget && _size.Width == viewport.Width && _size.Height == viewport.Height && _dpiScale == dpiScale;

    /// <summary>Makes the texture the viewport's size in the device's pixels; false when none can be had.</summary>
    public bool Fit(Letterbox viewport, float dpiScale)
    {
        if (IsFor(viewport, dpiScale))
        {
            return true;
        }
        Dispose();
        _target = ColourOnly((int)MathF.Ceiling(viewport.Width * dpiScale), (int)MathF.Ceiling(viewport.Height * dpiScale));
        _hasTarget = _target.Id != 0;
        _size = viewport;
        _dpiScale = dpiScale;
        return _hasTarget;
    }

    /// <summary>
    /// A render target of one colour texture. raylib's own gives each target a depth buffer too, the
    /// colour's size again, which nothing flat ever tests against but every clear of the target
    /// writes through, so it stays resident: three viewports' worth at rest.
    /// </summary>
    private static RenderTexture2D ColourOnly(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            return default;
        }
        Rlgl.EnableFramebuffer(target.Id);
        unsafe
        {
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var isComplete = target.Texture.Id != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!isComplete)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            return default;
        }
        return target;
    }

    public void Begin(Letterbox viewport, float dpiScale)
    {
        Raylib_cs.Raylib.BeginTextureMode(_target);
        // The commands are in window pixels; the texture's origin is the viewport's corner, and
        // its texels are the device's pixels (the window scales its own drawing the same way).
        Rlgl.PushMatrix();
        Rlgl.Scalef(dpiScale, dpiScale, 1f);
        Rlgl.Translatef(-viewport.X, -viewport.Y, 0f);
    }

    /// <summary>Ends drawing into the texture, and any clip the commands left on.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>The texture as one quad over the viewport; it is stored bottom row first, so it is read upside down.</summary>
    public void DrawQuad(Letterbox viewport)
    {
        float x0 = viewport.X, y0 = viewport.Y, x1 = viewport.X + viewport.Width, y1 = viewport.Y + viewport.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_hasTarget)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }
}
