namespace Gyrex.Platform.Render;

/// <summary>
/// An RGBA8 picture made by the project's own code (row 0 is the top row). A backend uploads it
/// once, the first time it is drawn, and keeps the texture in <see cref="BackendHandle"/>.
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
        Rgba = rgba ?? new byte[width * height * 4];
        if (Rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Image '{name}' needs {width * height * 4} bytes, got {Rgba.Length}.", nameof(rgba));
        }
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>
    /// The picture's smaller copies (<see cref="MipChain.Levels"/>), when they were made ahead;
    /// null leaves them to the backend.
    /// </summary>
    public byte[]? MipLevels
    {
        get => _mipLevels;
        set
        {
            if (value is not null && value.Length != MipChain.ByteCount(Width, Height))
            {
                throw new ArgumentException($"Image '{Name}' needs {MipChain.ByteCount(Width, Height)} bytes of smaller copies, got {value.Length}.", nameof(value));
            }
            _mipLevels = value;
        }
    }

    private byte[]? _mipLevels;

    /// <summary>Owned by the drawing backend (an uploaded texture); null until first drawn.</summary>
    public object? BackendHandle { get; set; }
}
