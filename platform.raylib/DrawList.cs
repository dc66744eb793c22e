using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Gyrex.Platform.Raylib;

internal enum DrawKind : byte
{
    Quad,
    Clear,
    Text,
    Clip,
}

/// <summary>
/// One call the surface makes to raylib, in window pixels, holding everything that decides its
/// pixels: two equal commands draw the same pixels.
/// </summary>
internal struct DrawCommand
{
    public DrawKind Kind;
    public uint Texture;
    public RColor Color;

    /// <summary>Quad corners, top-left, bottom-left, bottom-right, top-right; a clip keeps x, y in A and width, height in B.</summary>
    public Vector2 A, B, C, D;

    /// <summary>u0, u1, v of the top edge, v of the bottom edge.</summary>
    public Vector4 Uv;

    public string? Text;
    public float Size;

    public readonly bool SameAs(in DrawCommand o) =>
        Kind == o.Kind && Texture == o.Texture
        && Color.R == o.Color.R && Color.G == o.Color.G && Color.B == o.Color.B && Color.A == o.Color.A
        && A == o.A && B == o.B && C == o.C && D == o.D && Uv == o.Uv && Size == o.Size
        && string.Equals(Text, o.Text, StringComparison.Ordinal);
}

/// <summary>The commands of one frame in order. Reused from frame to frame, so recording allocates nothing once it has grown.</summary>
internal sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref _items[index];

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[Count++] = command;
    }

    /// <summary>Drops the commands (and the strings they hold).</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>Whether this list begins with every command of <paramref name="head"/>.</summary>
    public bool StartsWith(DrawList head)
    {
        if (Count < head.Count)
        {
            return false;
        }
        for (var i = 0; i < head.Count; i++)
        {
            if (!_items[i].SameAs(head._items[i]))
            {
                return false;
            }
        }
        return true;
    }

    public bool SameAs(DrawList other)
    {
        if (Count != other.Count)
        {
            return false;
        }
        for (var i = 0; i < Count; i++)
        {
            if (!_items[i].SameAs(other._items[i]))
            {
                return false;
            }
        }
        return true;
    }
}
