using System.Numerics;

namespace Gyrex.Platform.Raylib.Text;

/// <summary>
/// Where one rasterised glyph lives: its atlas texture and texture coordinates, and its box from
/// the pen on the baseline, in raster pixels (y down). A blank glyph has no box and draws nothing.
/// </summary>
internal readonly struct GlyphSlot
{
    public GlyphSlot(uint texture, Vector4 uv, Vector2 offset, Vector2 size, bool isColoured)
    {
        Texture = texture;
        Uv = uv;
        Offset = offset;
        Size = size;
        IsColoured = isColoured;
    }

    public uint Texture { get; }

    /// <summary>u0, u1, v of the top edge, v of the bottom edge, as the draw list keeps them.</summary>
    public Vector4 Uv { get; }

    public Vector2 Offset { get; }

    public Vector2 Size { get; }

    public bool IsColoured { get; }

    public bool IsBlank => Texture == 0;
}
