using System.Buffers.Binary;
using Gyrex.Platform.Device;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// Reads a font file the renderer may be handed: a regular file of a sane size whose table
/// directory (of its first face, for a collection) lies inside the file and holds the tables a
/// TrueType or OpenType renderer needs. The renderer trusts the offsets it is given, so a file
/// that fails here never reaches it.
/// </summary>
internal static class FontFile
{
    // The largest font collections installed by Linux distributions are about 60 MB.
    public const long MaxBytes = 100L * 1024 * 1024;

    private const int DirectoryBytes = 12;
    private const int TableRecordBytes = 16;

    private static readonly string[] s_requiredTables = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>The bytes of a single face ready for the renderer, or null with the reason.</summary>
    public static byte[]? TryRead(string path, out string problem)
    {
        problem = "";
        try
        {
            switch (FileKinds.Of(path))
            {
                case FileKind.Missing:
                    problem = "no such file";
                    return null;
                case FileKind.Regular:
                    break;
                default:
                    problem = "not a regular file";
                    return null;
            }
            var length = new FileInfo(path).Length;
            if (length is < DirectoryBytes or > MaxBytes)
            {
                problem = $"{length} bytes is not the size of a font";
                return null;
            }
            var face = FontCoverage.FirstFace(File.ReadAllBytes(path));
            if (face is null)
            {
                problem = "its collection header points outside the file";
                return null;
            }
            problem = DirectoryProblem(face) ?? "";
            return problem.Length == 0 ? face : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static string? DirectoryProblem(byte[] font)
    {
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        if (numTables == 0 || DirectoryBytes + (long)numTables * TableRecordBytes > font.Length)
        {
            return "its table directory does not fit in the file";
        }
        var tags = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < numTables; i++)
        {
            var record = font.AsSpan(DirectoryBytes + i * TableRecordBytes, TableRecordBytes);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var size = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)offset + size > font.Length)
            {
                return $"its '{tag.Trim()}' table lies outside the file";
            }
            tags.Add(tag);
        }
        var missing = s_requiredTables.FirstOrDefault(t => !tags.Contains(t));
        if (missing is not null)
        {
            return $"it has no '{missing}' table";
        }
        return (tags.Contains("glyf") && tags.Contains("loca")) || tags.Contains("CFF ") || tags.Contains("CFF2")
            ? null
            : "it has no glyph outlines";
    }
}
