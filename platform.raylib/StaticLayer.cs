using Raylib_cs;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// The still back of the picture: the clear that starts a frame and the quads after it that were
/// the same in the frame presented before (sky, dust, glow), drawn once into a texture of the
/// viewport's size and put on screen as one quad for as long as they stay the same. The texture
/// holds exactly the pixels drawing them gives (the same blending, one texel per device pixel,
/// opaque from its clear), so the picture does not change by a bit; it only costs less to fill.
/// </summary>
internal sealed class StaticLayer : IDisposable
{
    // Below this many quads one more full-screen copy would save nothing.
    private const int MinimumQuads = 2;

    private readonly DrawList _commands = new();
    private RenderTexture2D _target;
    private Letterbox _size;
    private float _dpiScale = 1f;
    private bool _hasTarget;

    /// <summary>How many commands of <paramref name="frame"/> from <paramref name="start"/> the layer stands for: all of its own when they are there, else none.</summary>
    public int Covering(DrawList frame, int start)
    {
        if (_commands.Count == 0 || frame.Count < start + _commands.Count)
        {
            return 0;
        }
        for (var i = 0; i < _commands.Count; i++)
        {
            if (!frame[start + i].SameAs(_commands[i]))
            {
                return 0;
            }
        }
        return _commands.Count;
    }

    /// <summary>The clear at <paramref name="start"/> and the quads after it that both frames share; 0 when that is too little to be worth a layer.</summary>
    public static int StillPrefix(DrawList frame, DrawList previous, int start)
    {
        if (frame.Count <= start || previous.Count <= start || frame[start].Kind != DrawKind.Clear || !frame[start].SameAs(previous[start]))
        {
            return 0;
        }
        var n = 1;
        while (start + n < frame.Count && start + n < previous.Count && frame[start + n].Kind == DrawKind.Quad && frame[start + n].SameAs(previous[start + n]))
        {
            n++;
        }
        return n - 1 >= MinimumQuads ? n : 0;
    }

    /// <summary>Draws <paramref name="length"/> commands of the frame from <paramref name="start"/> into the texture; outside any scissor, before the frame is drawn.</summary>
    public void Render(DrawList frame, int start, int length, Letterbox viewport, float dpiScale, Action<DrawList, int, int> submit)
    {
        if (!_hasTarget || _size.Width != viewport.Width || _size.Height != viewport.Height || _dpiScale != dpiScale)
        {
            Release();
            _target = Raylib_cs.Raylib.LoadRenderTexture((int)MathF.Ceiling(viewport.Width * dpiScale), (int)MathF.Ceiling(viewport.Height * dpiScale));
            _hasTarget = _target.Id != 0;
            _size = viewport;
            _dpiScale = dpiScale;
            if (!_hasTarget)
            {
                _commands.Clear();
                return;
            }
        }
        _commands.Clear();
        for (var i = 0; i < length; i++)
        {
            _commands.Add(frame[start + i]);
        }
        Raylib_cs.Raylib.BeginTextureMode(_target);
        // The commands are in window pixels; the texture's origin is the viewport's corner, and its
        // texels are the device's pixels (the window scales its own drawing the same way).
        Rlgl.PushMatrix();
        Rlgl.Scalef(dpiScale, dpiScale, 1f);
        Rlgl.Translatef(-viewport.X, -viewport.Y, 0f);
        submit(_commands, 0, _commands.Count);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>The layer as one quad over the viewport; the texture is stored bottom row first, so it is read upside down.</summary>
    public void Draw(Letterbox viewport)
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

    /// <summary>Forgets what the layer holds (the next frame that keeps still builds it again).</summary>
    public void Forget() => _commands.Clear();

    public void Dispose() => Release();

    private void Release()
    {
        if (_hasTarget)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }
}
