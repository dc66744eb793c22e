using System.Globalization;

namespace Gyrex.Bench;

/// <summary>
/// A process's resident memory split by what holds it, from the system's map of the process
/// (/proc/PID/smaps): the collector's heap and the other anonymous mappings (where large native
/// blocks, such as the software renderer's textures, go too), the native heap, the code the JIT
/// wrote, the renderer's shader compiler, the managed assemblies and the native libraries mapped.
/// </summary>
internal sealed record ResidentPieces(IReadOnlyDictionary<string, double> Megabytes)
{
    public static readonly string[] Names = ["anonymous", "native heap", "jit code", "shader compiler", "assemblies", "native libraries", "other"];

    public double this[string name] => Megabytes.GetValueOrDefault(name);

    public double Total => Megabytes.Values.Sum();

    /// <summary>The pieces of process <paramref name="pid"/>; null once it has ended or where the system keeps no such map.</summary>
    public static ResidentPieces? Of(int pid)
    {
        var kb = Names.ToDictionary(n => n, _ => 0L);
        try
        {
            var piece = "other";
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (IsMappingLine(line, out var path))
                {
                    piece = PieceOf(path);
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    kb[piece] += long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return new ResidentPieces(kb.ToDictionary(p => p.Key, p => p.Value / 1024.0));
    }

    /// <summary>Each piece, "name=12.3", in one line.</summary>
    public string Line() => string.Join(", ", Names.Select(n => string.Create(CultureInfo.InvariantCulture, $"{n} {this[n]:0.0}")));

    /// <summary>What each piece grew by since <paramref name="earlier"/>, largest first, in one line.</summary>
    public string GrowthSince(ResidentPieces earlier) =>
        string.Join(", ", Names.OrderByDescending(n => this[n] - earlier[n]).Select(n => string.Create(CultureInfo.InvariantCulture, $"{n} {this[n] - earlier[n]:+0.0;-0.0;0.0}")));

    // "start-end perms offset dev inode [path]": the path is the sixth field, when there is one.
    private static bool IsMappingLine(string line, out string path)
    {
        path = "";
        var dash = line.IndexOf('-');
        if (dash <= 0 || !Uri.IsHexDigit(line[0]) || line.AsSpan(0, dash).ContainsAnyExcept("0123456789abcdef"))
        {
            return false;
        }
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        path = fields.Length > 5 ? fields[5].Trim() : "";
        return true;
    }

    private static string PieceOf(string path) => path switch
    {
        "" => "anonymous",
        "[heap]" => "native heap",
        _ when path.Contains("doublemapper", StringComparison.Ordinal) => "jit code",
        _ when path.Contains("libLLVM", StringComparison.Ordinal) => "shader compiler",
        _ when path.EndsWith(".dll", StringComparison.Ordinal) => "assemblies",
        _ when path.Contains(".so", StringComparison.Ordinal) => "native libraries",
        _ => "other",
    };
}
