namespace Gyrex.Platform.Render;

/// <summary>
/// An RGBA8 picture made by the project's own code (row 0 is the top row). A backend uploads it
/// once, the first time it is drawn, and keeps the texture in <see cref="BackendHandle"/>. A
/// picture that can be made again (<see cref="Remake"/>) need not keep its pixels in memory once
/// the backend has them: they are made again the next time they are read.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Image '{name}' must have a positive size, got {width}x{height}.");
        }
        Name = name;
        Width = width;
        Height = height;
        _rgba = rgba ?? new byte[width * height * 4];
        if (_rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Image '{name}' needs {width * height * 4} bytes, got {Rgba.Length}.", nameof(rgba));
        }
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba => _rgba ?? MadeAgain().Rgba;

    /// <summary>
    /// The picture's smaller copies (<see cref="MipChain.Levels"/>), when they were made ahead;
    /// null leaves them to the backend.
    /// </summary>
    public byte[]? MipLevels
    {
        get => _rgba is null && _hadMipLevels ? MadeAgain().MipLevels : _mipLevels;
        set
        {
            if (value is not null && value.Length != MipChain.ByteCount(Width, Height))
            {
                throw new ArgumentException($"Image '{Name}' needs {MipChain.ByteCount(Width, Height)} bytes of smaller copies, got {value.Length}.", nameof(value));
            }
            _mipLevels = value;
        }
    }

    private byte[]? _rgba;
    private byte[]? _mipLevels;
    private bool _hadMipLevels;
    // One for every picture: remaking is rare, and a lock each would cost every glyph an object.
    private static readonly Lock s_remaking = new();

    /// <summary>
    /// Paints the same picture again, for one whose pixels were let go (<see cref="LetPixelsGo"/>);
    /// null, the default, keeps the pixels for good. It must give a picture of the same size.
    /// </summary>
    public Func<PixelImage>? Remake { get; set; }

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool HasPixels => _rgba is not null;

    /// <summary>
    /// Lets the pixels and the smaller copies go, when the picture can be made again: a backend
    /// that holds them in a texture calls it, so the picture is not kept twice. Without
    /// <see cref="Remake"/> it does nothing.
    /// </summary>
    public void LetPixelsGo()
    {
        if (Remake is null)
        {
            return;
        }
        lock (s_remaking)
        {
            _hadMipLevels |= _mipLevels is not null;
            _rgba = null;
            _mipLevels = null;
        }
    }

    // A later window, or a save of the pictures, may read pixels that were let go.
    private (byte[] Rgba, byte[]? MipLevels) MadeAgain()
    {
        lock (s_remaking)
        {
            if (_rgba is null)
            {
                var again = Remake?.Invoke() ?? throw new InvalidOperationException($"Image '{Name}' let its pixels go and cannot make them again.");
                if (again.Width != Width || again.Height != Height)
                {
                    throw new InvalidOperationException($"Image '{Name}' was made again at {again.Width}x{again.Height}, not {Width}x{Height}.");
                }
                _rgba = again.Rgba;
                if (_hadMipLevels)
                {
                    _mipLevels = again.MipLevels ?? MipChain.Levels(again);
                }
            }
            return (_rgba, _mipLevels);
        }
    }

    /// <summary>Owned by the drawing backend (an uploaded texture); null until first drawn.</summary>
    public object? BackendHandle { get; set; }
}
