using System.Numerics;
using System.Runtime.InteropServices;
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
            page = new Page();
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
    /// One texture filled in shelves: rows of glyphs, each row as tall as its tallest glyph. Its
    /// pixels live in the texture alone: a glyph placed waits for <see cref="Upload"/>, which
    /// sends its rectangle only, so no copy of the whole page is kept in memory.
    /// </summary>
    private sealed class Page : IDisposable
    {
        private readonly List<(GlyphImage Image, int X, int Y)> _placed = [];
        private int _shelfX;
        private int _shelfY;
        private int _shelfHeight;

        public unsafe Page()
        {
            const int bytes = PageSize * PageSize * 4;
            var blank = NativeMemory.AllocZeroed(bytes);
            try
            {
                var image = new Image { Data = blank, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
            finally
            {
                NativeMemory.Free(blank);
            }
            Raylib_cs.Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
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

        public void Copy(GlyphImage image, int x, int y) => _placed.Add((image, x, y));

        public void Upload()
        {
            if (_placed.Count == 0 || Texture.Id == 0)
            {
                _placed.Clear();
                return;
            }
            foreach (var (image, x, y) in _placed)
            {
                Raylib_cs.Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, image.Width, image.Height), image.Rgba);
            }
            _placed.Clear();
            Raylib_cs.Raylib.GenTextureMipmaps(ref Texture);
            Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
        }

        public void Dispose()
        {
            _placed.Clear();
            if (Texture.Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(Texture);
                Texture = default;
            }
        }
    }
}
