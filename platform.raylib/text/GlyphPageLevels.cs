namespace Gyrex.Platform.Raylib.Text;

/// <summary>
/// The CPU's copy of a square glyph page and of each of its smaller levels, kept row by row: a row
/// no glyph has reached is not held at all and reads as transparent. A page at home uses a few
/// shelves of its thousand rows, so the copy costs what the glyphs cover, not the 5.6 MB of the
/// whole chain. A smaller level's row is remade from the two rows above it in the level before.
/// </summary>
internal sealed class GlyphPageLevels
{
    private readonly byte[]?[][] _rows;
    private readonly byte[] _blank;

    public GlyphPageLevels(int size)
    {
        Size = size;
        _blank = new byte[size * 4];
        _rows = new byte[]?[1 + Render.MipChain.LevelCount(size, size)][];
        for (var level = 0; level < _rows.Length; level++)
        {
            _rows[level] = new byte[]?[SizeOf(level)];
        }
    }

    /// <summary>Pixels across (and down) level 0.</summary>
    public int Size { get; }

    /// <summary>Level 0 and every smaller one.</summary>
    public int LevelCount => _rows.Length;

    /// <summary>Rows held, over every level.</summary>
    public int HeldRows => _rows.Sum(static level => level.Count(static row => row is not null));

    public int SizeOf(int level) => Math.Max(1, Size >> level);

    /// <summary>Row <paramref name="y"/> of <paramref name="level"/>, made (transparent) if it was not held; for writing into.</summary>
    public Span<byte> Row(int level, int y) => _rows[level][y] ??= new byte[SizeOf(level) * 4];

    /// <summary>Row <paramref name="y"/> of <paramref name="level"/>, transparent where none is held.</summary>
    public ReadOnlySpan<byte> Read(int level, int y) =>
        _rows[level][y] is { } row ? row : _blank.AsSpan(0, SizeOf(level) * 4);

    /// <summary>Rows <paramref name="from"/> up to <paramref name="to"/> (exclusive) of <paramref name="level"/>, one after another, into <paramref name="into"/>.</summary>
    public void Read(int level, int from, int to, Span<byte> into)
    {
        var width = SizeOf(level) * 4;
        for (var y = from; y < to; y++)
        {
            Read(level, y).CopyTo(into[((y - from) * width)..]);
        }
    }

    /// <summary>Remakes rows <paramref name="from"/> up to <paramref name="to"/> (exclusive) of <paramref name="level"/> (1 or more) from the level before it.</summary>
    public void Remake(int level, int from, int to)
    {
        var above = _rows[level - 1];
        for (var y = from; y < to; y++)
        {
            var (top, below) = (above[2 * y], above[(2 * y) + 1]);
            if (top is null && below is null && _rows[level][y] is null)
            {
                continue;
            }
            GlyphAtlas.HalveRow(Read(level - 1, 2 * y), Read(level - 1, (2 * y) + 1), Row(level, y));
        }
    }
}
