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
/// rectangle where its commands differ from the kept frame's, and the texture goes on screen as
/// one quad. Inside the rectangle, what the commands before the first changed one draw comes from
/// a second texture that holds just them (the still back: sky, panels, the mark), and the rest
/// are replayed clipped to it. Every pixel of the rectangle is made by the same commands in the
/// same order, and every other pixel was already the frame's own, so the picture is the one a
/// whole redraw into the texture gives; it only costs a fraction of the fill.
/// </summary>
internal sealed class FrameCache : IDisposable
{
    // A redraw of more than this share of the viewport saves too little to be worth the bookkeeping.
    private const int MostDirtyPercent = 60;

    // Anti-aliased edges and filtered texels reach a pixel past a quad's corners.
    private const int EdgeMargin = 2;

    // A still back of fewer commands than this is cheaper to draw again than to copy.
    private const int LeastBackCommands = 4;

    /// <summary>Draws commands [from, to) of a frame, picking up the clip in force at from, each clip cut to the limit (null: none); from 0 it starts on black.</summary>
    public delegate void Submitter(DrawList list, int from, int to, PixelRect? limit);

    private readonly ViewportTexture _frame = new();
    private readonly ViewportTexture _back = new();
    private readonly DrawList _backCommands = new();
    private bool _isHeld;

    /// <summary>Pixels redrawn by the last <see cref="Render"/>; the whole viewport when it drew everything.</summary>
    public int LastRedrawnArea { get; private set; }

    /// <summary>Commands the still back stood for in the last <see cref="Render"/>; 0 when it was not used.</summary>
    public int LastBackCommands { get; private set; }

    /// <summary>Forgets the kept picture: the next frame is drawn whole.</summary>
    public void Forget() => _isHeld = false;

    /// <summary>
    /// Brings the kept picture from <paramref name="previous"/> (what it holds) to <paramref name="frame"/>;
    /// false when no texture can be had, and the frame must be drawn straight to the window.
    /// <paramref name="textWidth"/> measures a string at a pixel size; <paramref name="isRedrawnWhole"/>
    /// draws every command every time, for comparing pictures.
    /// </summary>
    public bool Render(DrawList frame, DrawList previous, Letterbox viewport, float dpiScale, Submitter submit, Func<string, float, float> textWidth, bool isRedrawnWhole = false)
    {
        if (!_frame.Fit(viewport, dpiScale))
        {
            _isHeld = false;
            return false;
        }
        var whole = new PixelRect(viewport.X, viewport.Y, viewport.X + viewport.Width, viewport.Y + viewport.Height);
        LastBackCommands = 0;
        if (_isHeld && !isRedrawnWhole && Dirty(frame, previous, textWidth, out var head) is { } dirty)
        {
            var inside = dirty.Intersect(whole);
            if (inside.Area == 0)
            {
                LastRedrawnArea = 0;
                return true;
            }
            if (inside.Area * 100 <= whole.Area * MostDirtyPercent)
            {
                var from = Back(frame, head, viewport, dpiScale, submit);
                _frame.Begin(viewport, dpiScale);
                if (from > 0)
                {
                    // Opaque texels copied as they are: blending them would give the same pixels at a higher cost.
                    var (x, y, w, h) = Scissor(inside, viewport, dpiScale);
                    Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
                    DrawOpaque(_back, viewport);
                }
                submit(frame, from, frame.Count, inside);
                _frame.End();
                LastRedrawnArea = inside.Area;
                LastBackCommands = from;
                return true;
            }
        }
        _frame.Begin(viewport, dpiScale);
        submit(frame, 0, frame.Count, null);
        _frame.End();
        _isHeld = true;
        LastRedrawnArea = whole.Area;
        return true;
    }

    /// <summary>The kept picture as one quad over the viewport, copied without blending (it is opaque).</summary>
    public void Draw(Letterbox viewport) => DrawOpaque(_frame, viewport);

    /// <summary>
    /// How many commands of <paramref name="frame"/> the still back stands for, drawing it again
    /// from the commands before <paramref name="head"/> when it holds other ones; 0 when there
    /// are too few of them to be worth it or no texture can be had.
    /// </summary>
    private int Back(DrawList frame, int head, Letterbox viewport, float dpiScale, Submitter submit)
    {
        var held = _backCommands.Count;
        if (held >= LeastBackCommands && held <= head && _back.IsFor(viewport, dpiScale) && frame.StartsWith(_backCommands))
        {
            return held;
        }
        _backCommands.Clear();
        if (head < LeastBackCommands || !_back.Fit(viewport, dpiScale))
        {
            return 0;
        }
        _back.Begin(viewport, dpiScale);
        submit(frame, 0, head, null);
        _back.End();
        for (var i = 0; i < head; i++)
        {
            _backCommands.Add(frame[i]);
        }
        return head;
    }

    /// <summary>
    /// The window pixels where <paramref name="frame"/> and <paramref name="previous"/> may differ:
    /// the commands between their common head and tail, old and new, all quads or strings; null
    /// when anything else differs (a clear, a clip), which only a whole redraw answers. An empty
    /// rectangle when the frames are the same. <paramref name="head"/> is the first command that differs.
    /// </summary>
    internal static PixelRect? Dirty(DrawList frame, DrawList previous, Func<string, float, float> textWidth, out int head)
    {
        var shorter = Math.Min(frame.Count, previous.Count);
        head = 0;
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

    /// <summary>
    /// A rectangle of window pixels as a scissor in a kept texture: from its corner, in the
    /// device's pixels, taken outward. A scissor is not moved or scaled by the matrix.
    /// </summary>
    internal static (int X, int Y, int W, int H) Scissor(in PixelRect r, Letterbox viewport, float dpiScale)
    {
        var x0 = (int)MathF.Floor((r.X0 - viewport.X) * dpiScale);
        var y0 = (int)MathF.Floor((r.Y0 - viewport.Y) * dpiScale);
        var x1 = (int)MathF.Ceiling((r.X1 - viewport.X) * dpiScale);
        var y1 = (int)MathF.Ceiling((r.Y1 - viewport.Y) * dpiScale);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static PixelRect Outward(Vector2 min, Vector2 max, int margin) =>
        new((int)MathF.Floor(min.X) - margin, (int)MathF.Floor(min.Y) - margin, (int)MathF.Ceiling(max.X) + margin, (int)MathF.Ceiling(max.Y) + margin);

    public void Dispose()
    {
        _frame.Dispose();
        _back.Dispose();
        _backCommands.Clear();
        _isHeld = false;
    }

    /// <summary>The texture over the viewport, copied without blending (it is opaque) and kept apart from the batches around it.</summary>
    private static void DrawOpaque(ViewportTexture texture, Letterbox viewport)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        texture.DrawQuad(viewport);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
