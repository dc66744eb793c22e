/*
 * Builds a list of codepoint ranges from a font's bytes once, then answers lookups from that list
 * alone. Read locates the character map, ReadCmap settles on one subtable, and the reader for its
 * format appends to the shared range list, which is sorted before the object is handed out and not
 * changed afterwards. Offsets taken from the font are checked against the array length before use,
 * so a truncated font gives fewer ranges or none. Read expects a table directory at byte 0, so a
 * collection has to go through FirstFace first.
 */
using System.Buffers.Binary;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Which characters a TrueType/OpenType font maps, read from its character map (formats 4 and
/// 12), so text can fall back to another font or a replacement before drawing a blank.
/// Also turns the first face of a collection (.ttc) into bytes a single-font loader accepts.
/// </summary>
internal sealed class FontCoverage
{
    private const uint MaxCodepoint = 0x10FFFF;

    /// <summary>
    /// Inclusive at both ends, and neither reader adds overlapping ranges; Covers depends on that
    /// and on ascending order.
    /// </summary>
    private readonly List<(uint Start, uint End)> _ranges = [];

    private FontCoverage() { }

    /// <summary>
    /// Walks the 16-byte table records that follow the 12-byte header and stops at the first cmap
    /// record. A font without a usable map still gives an object, one whose IsEmpty is true.
    /// </summary>
    public static FontCoverage Read(byte[] font)
    {
        var coverage = new FontCoverage();
        if (font.Length < 12)
        {
            return coverage;
        }
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + i * 16;
            if (rec + 16 > font.Length)
            {
                break;
            }
            if (font.AsSpan(rec, 4).SequenceEqual("cmap"u8))
            {
                var cmap = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
                if (cmap < font.Length)
                {
                    coverage.ReadCmap(font, (int)cmap);
                }
                break;
            }
        }
        // Tuples sort by Start, then End, which is the order the binary search in Covers needs.
        coverage._ranges.Sort();
        return coverage;
    }

    public bool IsEmpty => _ranges.Count == 0;

    public bool Covers(int codepoint)
    {
        // A negative codepoint wraps to a huge unsigned value, lies above every range and so comes
        // out as not covered.
        var cp = (uint)codepoint;
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var (s, e) = _ranges[mid];
            if (cp < s)
            {
                hi = mid - 1;
            }
            else if (cp > e)
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// For a collection, a copy whose start is the first face's table directory (table offsets
    /// are absolute, so they still hold); null when that directory lies outside the file.
    /// </summary>
    public static byte[]? FirstFace(byte[] file)
    {
        if (file.Length < 16 || !file.AsSpan(0, 4).SequenceEqual("ttcf"u8))
        {
            // Anything but a collection comes back as the same array, not a copy.
            return file;
        }
        // Held as a long so that a large 32-bit offset neither turns negative nor wraps in the
        // bounds checks below.
        var offset = (long)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12));
        if (offset + 12 > file.Length)
        {
            return null;
        }
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan((int)offset + 4));
        var length = 12 + numTables * 16;
        if (offset + length > file.Length)
        {
            return null;
        }
        // The copy keeps the full file length because the table records point at positions in the
        // whole file; only the start is overwritten. With 10 tables, 12 + 10 * 16 = 172 bytes are
        // replaced.
        var copy = (byte[])file.Clone();
        Array.Copy(file, offset, copy, 0, length);
        return copy;
    }

    private void ReadCmap(byte[] font, int cmap)
    {
        if (cmap + 4 > font.Length)
        {
            return;
        }
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            if (rec + 8 > font.Length)
            {
                break;
            }
            var platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rec));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rec + 2));
            var subOffset = (long)cmap + BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 4));
            // The 16 bytes required here cover the header fields both readers fetch without a
            // check of their own: the segment count at 6 and the group count at 12.
            if (subOffset + 16 > font.Length || !(platform == 0 || (platform == 3 && encoding is 1 or 10)))
            {
                continue;
            }
            var sub = (int)subOffset;
            var format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub));
            // The full-range table (12) knows everything the BMP table (4) knows and more.
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
            {
                best = sub;
                bestFormat = format;
            }
        }
        if (bestFormat == 12)
        {
            ReadFormat12(font, best);
        }
        else if (bestFormat == 4)
        {
            ReadFormat4(font, best);
        }
    }

    private void ReadFormat12(byte[] font, int sub)
    {
        // The count is 32 bits wide and unverified, so the loop counts in a long and the end of
        // the file stops it. Groups accepted before a bad one stay in the list.
        var groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(sub + 12));
        var previousEnd = -1L;
        for (var g = 0L; g < groups; g++)
        {
            var at = sub + 16 + g * 12;
            if (at + 12 > font.Length)
            {
                return;
            }
            var start = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan((int)at));
            var end = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan((int)at + 4));
            // Groups ascend without overlap in a sound table; a damaged one may claim anything.
            if (start <= previousEnd || start > end || end > MaxCodepoint)
            {
                return;
            }
            _ranges.Add((start, end));
            previousEnd = end;
        }
    }

    private void ReadFormat4(byte[] font, int sub)
    {
        var segCount = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 6)) / 2;
        var ends = sub + 14;
        // The extra 2 skips a padding field after the end codes. With 3 segments the arrays start
        // at 14, 22, 28 and 34 from the subtable.
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        if (rangeOffsets + segCount * 2 > font.Length)
        {
            return;
        }
        var previousEnd = -1L;
        for (var s = 0; s < segCount; s++)
        {
            uint end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + s * 2));
            uint start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + s * 2));
            var delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + s * 2));
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeOffsets + s * 2));
            // The closing segment starts at 0xFFFF and holds no character to record.
            if (start == 0xFFFF)
            {
                continue;
            }
            // Segments ascend without overlap in a sound table; this bounds the work by 65536 codes.
            if (start > end || start <= previousEnd)
            {
                return;
            }
            previousEnd = end;
            if (rangeOffset == 0)
            {
                // Every code in the segment maps to code + delta; only glyph 0 means "missing".
                AddRun(start, end, c => (ushort)(c + delta) != 0);
                continue;
            }
            // A non-zero range offset counts from the position of its own entry, so that position
            // is kept for the lookup. A glyph index beyond the file counts as missing.
            var at = rangeOffsets + s * 2;
            var bytes = font;
            AddRun(start, end, c =>
            {
                var glyphAt = at + rangeOffset + (int)(c - start) * 2;
                return glyphAt + 2 <= bytes.Length && BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(glyphAt)) != 0;
            });
        }
    }

    private delegate bool Mapped(uint code);

    /// <summary>
    /// Tests each code and adds the unbroken stretches: 10 to 15 with 12 unmapped gives 10-11 and
    /// 13-15. The loop ends only if end is below the uint maximum, which holds for the 16-bit codes
    /// of format 4.
    /// </summary>
    private void AddRun(uint start, uint end, Mapped mapped)
    {
        // Signed, so that -1 can mean no open run while code 0 can still start one.
        var runStart = -1L;
        for (var c = start; c <= end; c++)
        {
            if (mapped(c))
            {
                if (runStart < 0)
                {
                    runStart = c;
                }
            }
            else if (runStart >= 0)
            {
                _ranges.Add(((uint)runStart, c - 1));
                runStart = -1;
            }
        }
        if (runStart >= 0)
        {
            _ranges.Add(((uint)runStart, end));
        }
    }
}
