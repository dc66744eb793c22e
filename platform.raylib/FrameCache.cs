using System.Numerics;
using Raylib_cs;

namespace Gyrex.Platform.Raylib;

/// <summary>A rectangle of window pixels, [X0, X1) × [Y0, Y1).</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public int Area => Math.Max(0, X1 - X0) * Math.Max(0, Y1 - Y0);

    public bool Overlaps(in PixelRect o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    public PixelRect Union(in PixelRect o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public PixelRect Intersect(in PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
}

/// <summary>
/// The whole picture kept in a texture while only small things move on a screen at rest (a
/// preview turning, a ball bouncing over still controls): each new frame redraws only the
/// rectangle where its commands differ from the kept frame's, replaying every command clipped to
/// it, and the texture goes on screen as one quad. The rectangle's pixels are drawn from scratch
/// by the same commands in the same order, and every other pixel was already the frame's own, so
/// the picture is the same to the bit as drawing it all; it only costs a fraction of the fill.
/// </summary>
internal sealed class FrameCache : IDisposable
{
    // A redraw of more than this share of the viewport saves too little to be worth the bookkeeping.
    private const int MostDirtyPercent = 60;

    // Anti-aliased edges and filtered texels reach a pixel past a quad's corners.
    private const int EdgeMargin = 2;

    private RenderTexture2D _target;
    private Letterbox _size;
    private bool _hasTarget;
    private bool _isHeld;

    /// <summary>Pixels redrawn by the last <see cref="Render"/>; the whole viewport when it drew everything.</summary>
    public int LastRedrawnArea { get; private set; }

    /// <summary>Forgets the kept picture: the next frame is drawn whole.</summary>
    public void Forget() => _isHeld = false;

    /// <summary>
    /// Brings the kept picture from <paramref name="previous"/> (what it holds) to <paramref name="frame"/>;
    /// false when no texture can be had, and the frame must be drawn straight to the window.
    /// <paramref name="submit"/> draws commands with their clips limited to a rectangle (null: none),
    /// moved by the viewport's corner; <paramref name="textWidth"/> measures a string at a pixel size.
    /// </summary>
    public bool Render(DrawList frame, DrawList previous, Letterbox viewport, Action<DrawList, PixelRect?> submit, Func<string, float, float> textWidth)
    {
        if (!_hasTarget || _size.Width != viewport.Width || _size.Height != viewport.Height)
        {
            Release();
            _target = Raylib_cs.Raylib.LoadRenderTexture(viewport.Width, viewport.Height);
            _hasTarget = _target.Id != 0;
            _size = viewport;
            _isHeld = false;
            if (!_hasTarget)
            {
                return false;
            }
        }
        var whole = new PixelRect(viewport.X, viewport.Y, viewport.X + viewport.Width, viewport.Y + viewport.Height);
        PixelRect? limit = null;
        if (_isHeld && Dirty(frame, previous, textWidth) is { } dirty)
        {
            var inside = dirty.Intersect(whole);
            if (inside.Area * 100 > whole.Area * MostDirtyPercent)
            {
                limit = null;
            }
            else if (inside.Area == 0)
            {
                LastRedrawnArea = 0;
                return true;
            }
            else
            {
                limit = inside;
            }
        }
        Raylib_cs.Raylib.BeginTextureMode(_target);
        // The commands are in window pixels; the texture's origin is the viewport's corner.
        Rlgl.PushMatrix();
        Rlgl.Translatef(-viewport.X, -viewport.Y, 0f);
        submit(frame, limit);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.EndTextureMode();
        _isHeld = true;
        LastRedrawnArea = (limit ?? whole).Area;
        return true;
    }

    /// <summary>
    /// The kept picture as one quad over the viewport, copied without blending (it is opaque, so
    /// blending would give the same pixels at a higher cost); the texture is stored bottom row
    /// first, so it is read upside down.
    /// </summary>
    public void Draw(Letterbox viewport)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The window pixels where <paramref name="frame"/> and <paramref name="previous"/> may differ:
    /// the commands between their common head and tail, old and new, all quads or strings; null
    /// when anything else differs (a clear, a clip), which only a whole redraw answers. An empty
    /// rectangle when the frames are the same.
    /// </summary>
    internal static PixelRect? Dirty(DrawList frame, DrawList previous, Func<string, float, float> textWidth)
    {
        var shorter = Math.Min(frame.Count, previous.Count);
        var head = 0;
        while (head < shorter && frame[head].SameAs(previous[head]))
        {
            head++;
        }
        var tail = 0;
        while (tail < shorter - head && frame[frame.Count - 1 - tail].SameAs(previous[previous.Count - 1 - tail]))
        {
            tail++;
        }
        var dirty = new PixelRect(0, 0, 0, 0);
        return Grow(frame, head, tail, ref dirty, textWidth) && Grow(previous, head, tail, ref dirty, textWidth) ? dirty : null;
    }

    private static bool Grow(DrawList list, int head, int tail, ref PixelRect dirty, Func<string, float, float> textWidth)
    {
        for (var i = head; i < list.Count - tail; i++)
        {
            if (Bounds(list[i], textWidth) is not { } b)
            {
                return false;
            }
            dirty = dirty.Area == 0 ? b : dirty.Union(b);
        }
        return true;
    }

    /// <summary>The pixels a quad or a string may touch; null for any other command.</summary>
    internal static PixelRect? Bounds(in DrawCommand c, Func<string, float, float> textWidth)
    {
        switch (c.Kind)
        {
            case DrawKind.Quad:
                var min = Vector2.Min(Vector2.Min(c.A, c.B), Vector2.Min(c.C, c.D));
                var max = Vector2.Max(Vector2.Max(c.A, c.B), Vector2.Max(c.C, c.D));
                return Outward(min, max, EdgeMargin);
            case DrawKind.Text:
                // Glyphs overhang their advance (bearings, accents, the atlas's padding): half a line all round.
                var pad = (int)MathF.Ceiling(c.Size * 0.5f) + EdgeMargin;
                return Outward(c.A, c.A + new Vector2(textWidth(c.Text ?? "", c.Size), c.Size), pad);
            default:
                return null;
        }
    }

    /// <summary>Whether a command's pixels may fall inside <paramref name="limit"/>: a quad that lies elsewhere does not; the rest are drawn (scissored) rather than measured.</summary>
    internal static bool Touches(in DrawCommand c, in PixelRect limit)
    {
        if (c.Kind != DrawKind.Quad)
        {
            return true;
        }
        var min = Vector2.Min(Vector2.Min(c.A, c.B), Vector2.Min(c.C, c.D));
        var max = Vector2.Max(Vector2.Max(c.A, c.B), Vector2.Max(c.C, c.D));
        return Outward(min, max, EdgeMargin).Overlaps(limit);
    }

    private static PixelRect Outward(Vector2 min, Vector2 max, int margin) =>
        new((int)MathF.Floor(min.X) - margin, (int)MathF.Floor(min.Y) - margin, (int)MathF.Ceiling(max.X) + margin, (int)MathF.Ceiling(max.Y) + margin);

    public void Dispose() => Release();

    private void Release()
    {
        if (_hasTarget)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
        _isHeld = false;
    }
}
