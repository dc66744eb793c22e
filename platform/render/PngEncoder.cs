/*
 * Turns a picture into PNG bytes and reads such bytes back. Encode writes the signature, then the
 * IHDR, IDAT and IEND chunks in that order through Chunk, which frames each with its length and a
 * CRC worked out from a table built once. Decode walks the same framing, gathers the IDAT data,
 * inflates it and strips the filter byte that Encode puts before every row.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gyrex.Platform.Render;

/// <summary>
/// Writes a picture as a PNG file's bytes (8-bit RGBA, no filter), with no window or native library:
/// the release packages' icons are made by the build machine, which may have neither.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] s_signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] s_crcTable = MakeCrcTable();

    public static byte[] Encode(PixelImage image)
    {
        using var file = new MemoryStream();
        file.Write(s_signature);
        // Bytes 10 to 12 stay zero: standard deflate, the standard filter set and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        using (var pixels = new MemoryStream())
        {
            // This inner block must end before the bytes are taken: disposing the zlib stream
            // writes out the last compressed data and its checksum.
            using (var zlib = new ZLibStream(pixels, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var stride = image.Width * 4;
                for (var y = 0; y < image.Height; y++)
                {
                    // Filter type 0 means the row's bytes follow unchanged, so a 32-pixel-wide row
                    // takes 1 + 128 bytes before compression.
                    zlib.WriteByte(0);
                    zlib.Write(image.Rgba, y * stride, stride);
                }
            }
            Chunk(file, "IDAT", pixels.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>Reads back a file this encoder wrote (and only such a file): for checks of committed pictures.</summary>
    public static PixelImage Decode(byte[] png, string name)
    {
        if (!png.AsSpan(0, 8).SequenceEqual(s_signature))
        {
            throw new InvalidDataException($"{name} is not a PNG file.");
        }
        // IHDR comes first, so its data starts at 16: 8 signature bytes, 4 of length and 4 of
        // type.
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        using var data = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (png.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8))
            {
                data.Write(png, at + 8, length);
            }
            // Steps over length, type and CRC (4 bytes each) plus the data: from 8, the 13-byte
            // IHDR leads to 33.
            at += 12 + length;
        }
        data.Position = 0;
        using var zlib = new ZLibStream(data, CompressionMode.Decompress);
        var rgba = new byte[width * height * 4];
        var stride = width * 4;
        for (var y = 0; y < height; y++)
        {
            if (zlib.ReadByte() != 0)
            {
                throw new InvalidDataException($"{name} uses a row filter this reader does not know.");
            }
            zlib.ReadExactly(rgba, y * stride, stride);
        }
        return new PixelImage(name, width, height, rgba);
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The CRC covers type and data but not the length; the register is carried from one call
        // to the next and inverted only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Reflected CRC-32, lowest bit first: entry 128 shifts down to 1 in seven steps,
                // and the eighth makes it 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
