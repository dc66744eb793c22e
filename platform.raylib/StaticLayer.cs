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
    private readonly ViewportTexture _texture = new();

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
        if (!_texture.Fit(viewport, dpiScale))
        {
            _commands.Clear();
            return;
        }
        _commands.Clear();
        for (var i = 0; i < length; i++)
        {
            _commands.Add(frame[start + i]);
        }
        _texture.Begin(viewport, dpiScale);
        submit(_commands, 0, _commands.Count);
        _texture.End();
    }

    /// <summary>The layer as one quad over the viewport; the texture is stored bottom row first, so it is read upside down.</summary>
    public void Draw(Letterbox viewport) => _texture.DrawQuad(viewport);

    /// <summary>Forgets what the layer holds (the next frame that keeps still builds it again).</summary>
    public void Forget() => _commands.Clear();

    public void Dispose() => _texture.Dispose();
}
