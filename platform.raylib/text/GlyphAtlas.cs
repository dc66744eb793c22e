using System.Numerics;
using System.Runtime.InteropServices;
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
            var top = from.Slice(2 * y * size * 4, size * 4);
            HalveRow(top, from.Slice((2 * y + 1) * size * 4, size * 4), to.Slice(y * half * 4, half * 4));
        }
    }

    /// <summary>One row of the level below, from the two rows <paramref name="top"/> and <paramref name="below"/> above it.</summary>
    internal static void HalveRow(ReadOnlySpan<byte> top, ReadOnlySpan<byte> below, Span<byte> to)
    {
        for (var x = 0; x < to.Length; x += 4)
        {
            for (var k = 0; k < 4; k++)
            {
                var a = (2 * x) + k;
                int upper = Blend(top[a], top[a + 4]), lower = Blend(below[a], below[a + 4]);
                to[x + k] = (byte)Blend(upper, lower);
            }
        }
    }

    // Half-way between two bytes in steps of 1/256, rounded.
    private static int Blend(int a, int b) => a + ((((b - a) * 128) + 128) >> 8);

    /// <summary>
    /// One texture filled in shelves: rows of glyphs, each row as tall as its tallest glyph. Its
    /// pixels and smaller levels are kept here too, only in the rows glyphs reached (see
    /// <see cref="GlyphPageLevels"/>), and only the rows that gained glyphs are remade and sent
    /// again (see <see cref="TextureLevels"/>).
    /// </summary>
    private sealed class Page : IDisposable
    {
        private readonly GlyphPageLevels _copy = new(PageSize);
        private readonly TextureLevels? _levels;
        private const int BandRows = 16;

        private readonly byte[] _band = new byte[BandRows * PageSize * 4];
        private int _shelfX;
        private int _shelfY;
        private int _shelfHeight;
        private int _dirtyFrom = int.MaxValue;
        private int _dirtyTo;

        public unsafe Page(TextureLevels? levels)
        {
            _levels = levels;
            // A blank page goes up from memory the system hands out zeroed and takes back at
            // once, so it never stays resident beside the texture.
            var length = (nuint)((PageSize * PageSize * 4) + MipChain.ByteCount(PageSize, PageSize));
            var blank = NativeMemory.AllocZeroed(length);
            try
            {
                var image = new Image { Data = blank, Width = PageSize, Height = PageSize, Mipmaps = levels is null ? 1 : _copy.LevelCount, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
            finally
            {
                NativeMemory.Free(blank);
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
                image.Rgba.AsSpan(row * image.Width * 4, image.Width * 4).CopyTo(_copy.Row(0, y + row)[(x * 4)..]);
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
                // The driver remakes the smaller levels from the whole top one.
                var rows = new byte[(to - from) * PageSize * 4];
                _copy.Read(0, from, to, rows);
                Raylib_cs.Raylib.UpdateTextureRec(Texture, new Rectangle(0, from, PageSize, to - from), rows);
                Raylib_cs.Raylib.GenTextureMipmaps(ref Texture);
                Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
                return;
            }
            Send(0, from, to);
            for (var i = 1; i < _copy.LevelCount; i++)
            {
                // A row of this level is made of two rows of the one above.
                (from, to) = (from >> 1, (to + 1) >> 1);
                _copy.Remake(i, from, to);
                Send(i, from, to);
            }
        }

        // A few rows at a time, through one small buffer kept for it.
        private void Send(int level, int from, int to)
        {
            var width = _copy.SizeOf(level);
            for (var y = from; y < to; y += BandRows)
            {
                var rows = Math.Min(BandRows, to - y);
                var band = _band.AsSpan(0, rows * width * 4);
                _copy.Read(level, y, y + rows, band);
                _levels!.Write(Texture.Id, level, y, width, rows, band);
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
