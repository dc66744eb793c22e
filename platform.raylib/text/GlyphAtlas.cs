using System.Numerics;
using Gyrex.Platform.Render;
using Raylib_cs;

namespace Gyrex.Platform.Raylib.Text;

/// <summary>
/// Pages of glyph pixels, each one raylib texture. A glyph is placed once and never moves, so a
/// command recorded with its texture coordinates stays right for as long as the atlas lives; new
/// glyphs reach the textures at <see cref="Upload"/>, before a frame is drawn.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;

    private readonly List<Page> _pages = [];
    private readonly Lazy<TextureLevels?> _levels = new(TextureLevels.ForOpenWindow);

    public int PageCount => _pages.Count;

    /// <summary>Copies the glyph's pixels into a page (a new one when the last is full) and says where they are.</summary>
    public GlyphSlot Place(GlyphImage image)
    {
        if (image.IsBlank || image.Width > PageSize || image.Height > PageSize)
        {
            return default;
        }
        var page = _pages.Count > 0 ? _pages[^1] : null;
        if (page is null || !page.TryReserve(image.Width, image.Height, out var x, out var y))
        {
            page = new Page(_levels.Value);
            _pages.Add(page);
            page.TryReserve(image.Width, image.Height, out x, out y);
        }
        page.Copy(image, x, y);
        const float size = PageSize;
        var uv = new Vector4(x / size, (x + image.Width) / size, y / size, (y + image.Height) / size);
        return new GlyphSlot(page.Texture.Id, uv, new Vector2(image.Left, image.Top), new Vector2(image.Width, image.Height), image.IsColoured);
    }

    /// <summary>Sends the pages that gained glyphs to their textures and rebuilds their mipmaps; outside a batch that uses them.</summary>
    public void Upload()
    {
        foreach (var page in _pages)
        {
            page.Upload();
        }
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            page.Dispose();
        }
        _pages.Clear();
    }

    /// <summary>
    /// Remakes rows <paramref name="rowFrom"/> up to <paramref name="rowTo"/> (exclusive) of the
    /// level below a square <paramref name="size"/>-pixel level <paramref name="from"/>, as the
    /// window's renderer made the levels itself: each pixel a half-way blend of two pixels across,
    /// then of the two blends down, each rounded to a byte (text looks exactly as it did when the
    /// driver made them).
    /// </summary>
    internal static void HalveRows(ReadOnlySpan<byte> from, int size, Span<byte> to, int rowFrom, int rowTo)
    {
        var half = size / 2;
        for (var y = rowFrom; y < rowTo; y++)
        {
            var top = 2 * y * size * 4;
            var below = top + (size * 4);
            for (var x = 0; x < half * 4; x += 4)
            {
                for (var k = 0; k < 4; k++)
                {
                    var a = top + (2 * x) + k;
                    var c = below + (2 * x) + k;
                    int upper = Blend(from[a], from[a + 4]), lower = Blend(from[c], from[c + 4]);
                    to[(y * half * 4) + x + k] = (byte)Blend(upper, lower);
                }
            }
        }
    }

    // Half-way between two bytes in steps of 1/256, rounded.
    private static int Blend(int a, int b) => a + ((((b - a) * 128) + 128) >> 8);

    /// <summary>
    /// One texture filled in shelves: rows of glyphs, each row as tall as its tallest glyph. Its
    /// smaller levels are kept here beside its pixels, and only the rows that gained glyphs are
    /// remade and sent again (see <see cref="TextureLevels"/>).
    /// </summary>
    private sealed class Page : IDisposable
    {
        private static readonly int s_levelCount = MipChain.LevelCount(PageSize, PageSize);

        // The page's own pixels, then each smaller level, as raylib reads a chain when it makes a texture.
        private readonly byte[] _rgba = new byte[(PageSize * PageSize * 4) + MipChain.ByteCount(PageSize, PageSize)];
        private readonly TextureLevels? _levels;
        private int _shelfX;
        private int _shelfY;
        private int _shelfHeight;
        private int _dirtyFrom = int.MaxValue;
        private int _dirtyTo;

        public unsafe Page(TextureLevels? levels)
        {
            _levels = levels;
            fixed (byte* data = _rgba)
            {
                var blank = new Image { Data = data, Width = PageSize, Height = PageSize, Mipmaps = levels is null ? 1 : 1 + s_levelCount, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture = Raylib_cs.Raylib.LoadTextureFromImage(blank);
            }
            Raylib_cs.Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
            if (levels is not null)
            {
                Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
            }
        }

        public Texture2D Texture;

        public bool TryReserve(int width, int height, out int x, out int y)
        {
            if (_shelfX + width > PageSize)
            {
                _shelfY += _shelfHeight;
                _shelfX = 0;
                _shelfHeight = 0;
            }
            if (_shelfY + height > PageSize)
            {
                x = y = 0;
                return false;
            }
            x = _shelfX;
            y = _shelfY;
            _shelfX += width;
            _shelfHeight = Math.Max(_shelfHeight, height);
            return true;
        }

        public void Copy(GlyphImage image, int x, int y)
        {
            for (var row = 0; row < image.Height; row++)
            {
                image.Rgba.AsSpan(row * image.Width * 4, image.Width * 4).CopyTo(_rgba.AsSpan(((y + row) * PageSize + x) * 4));
            }
            _dirtyFrom = Math.Min(_dirtyFrom, y);
            _dirtyTo = Math.Max(_dirtyTo, y + image.Height);
        }

        public void Upload()
        {
            if (_dirtyFrom >= _dirtyTo || Texture.Id == 0)
            {
                return;
            }
            var (from, to) = (_dirtyFrom, _dirtyTo);
            (_dirtyFrom, _dirtyTo) = (int.MaxValue, 0);
            if (_levels is null)
            {
                Raylib_cs.Raylib.UpdateTexture(Texture, _rgba);
                Raylib_cs.Raylib.GenTextureMipmaps(ref Texture);
                Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
                return;
            }
            var size = PageSize;
            var level = _rgba.AsSpan(0, size * size * 4);
            _levels.Write(Texture.Id, 0, from, size, to - from, level[(from * size * 4)..]);
            var at = level.Length;
            for (var i = 1; i <= s_levelCount; i++)
            {
                var half = Math.Max(1, size >> 1);
                var smaller = _rgba.AsSpan(at, half * half * 4);
                // A row of this level is made of two rows of the one above.
                (from, to) = (from >> 1, (to + 1) >> 1);
                HalveRows(level, size, smaller, from, to);
                _levels.Write(Texture.Id, i, from, half, to - from, smaller[(from * half * 4)..]);
                level = smaller;
                size = half;
                at += smaller.Length;
            }
        }

        public void Dispose()
        {
            if (Texture.Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(Texture);
                Texture = default;
            }
        }
    }
}
