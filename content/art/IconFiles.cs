using System.Buffers.Binary;
using Gyrex.Platform.Render;

namespace Gyrex.Content.Art;

/// <summary>
/// The icon in the files each system's packages expect: a PNG for Linux desktops, a .ico for
/// Windows and a .icns for macOS. Both containers hold PNG pictures, which every current version
/// of either system reads.
/// </summary>
public static class IconFiles
{
    public const string PngName = "gyrex.png";

    public const string IcoName = "gyrex.ico";

    public const string IcnsName = "gyrex.icns";

    /// <summary>The Linux desktop's icon, 256 pixels square.</summary>
    public static byte[] Png() => PngEncoder.Encode(AppIcon.Paint(256));

    /// <summary>Windows' icon: every size up to 256 (the largest a .ico entry may say it is).</summary>
    public static byte[] Ico()
    {
        var pictures = AppIcon.Sizes.Where(static s => s <= 256).Select(static s => (Size: s, Png: PngEncoder.Encode(AppIcon.Paint(s)))).ToList();
        using var file = new MemoryStream();
        var header = new byte[6 + (16 * pictures.Count)];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)pictures.Count);
        var offset = header.Length;
        for (var i = 0; i < pictures.Count; i++)
        {
            var entry = header.AsSpan(6 + (16 * i));
            // A size byte of 0 means 256.
            entry[0] = (byte)(pictures[i].Size & 0xFF);
            entry[1] = (byte)(pictures[i].Size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pictures[i].Png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += pictures[i].Png.Length;
        }
        file.Write(header);
        foreach (var picture in pictures)
        {
            file.Write(picture.Png);
        }
        return file.ToArray();
    }

    /// <summary>macOS' icon: the PNG kinds from 16 to 512 pixels.</summary>
    public static byte[] Icns()
    {
        (string Type, int Size)[] kinds = [("icp4", 16), ("icp5", 32), ("ic07", 128), ("ic08", 256), ("ic09", 512)];
        using var body = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        foreach (var (type, size) in kinds)
        {
            var png = PngEncoder.Encode(AppIcon.Paint(size));
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, png.Length + 8);
            body.Write(word);
            body.Write(png);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, (int)body.Length + 8);
        file.Write(word);
        body.WriteTo(file);
        return file.ToArray();
    }
}
