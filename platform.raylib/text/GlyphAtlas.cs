using System.Numerics;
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

    /// <summary>One texture filled in shelves: rows of glyphs, each row as tall as its tallest glyph.</summary>
    private sealed class Page : IDisposable
    {
        private readonly byte[] _rgba = new byte[PageSize * PageSize * 4];
        private int _shelfX;
        private int _shelfY;
        private int _shelfHeight;
        private bool _isDirty;

        public unsafe Page()
        {
            fixed (byte* data = _rgba)
            {
                var blank = new Image { Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture = Raylib_cs.Raylib.LoadTextureFromImage(blank);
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

        public void Copy(GlyphImage image, int x, int y)
        {
            for (var row = 0; row < image.Height; row++)
            {
                image.Rgba.AsSpan(row * image.Width * 4, image.Width * 4).CopyTo(_rgba.AsSpan(((y + row) * PageSize + x) * 4));
            }
            _isDirty = true;
        }

        public void Upload()
        {
            if (!_isDirty || Texture.Id == 0)
            {
                return;
            }
            _isDirty = false;
            Raylib_cs.Raylib.UpdateTexture(Texture, _rgba);
            Raylib_cs.Raylib.GenTextureMipmaps(ref Texture);
            Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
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
