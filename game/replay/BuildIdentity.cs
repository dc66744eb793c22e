using System.Reflection;
using System.Security.Cryptography;

namespace Gyrex.Game.Replay;

/// <summary>
/// Names a build by its version and a hash of what decides a run: the compiled code of the
/// engine, the game and the physics, and the game's tunables. Two builds with the same name play
/// a recorded run to the same end; a replay is verified only by a build of its own name.
/// </summary>
public static class BuildIdentity
{
    public static string Of(IEnumerable<Assembly> rules, ReadOnlySpan<byte> tunables)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in rules.DistinctBy(static a => a.FullName).OrderBy(static a => a.FullName, StringComparer.Ordinal))
        {
            // The compiled module: builds are deterministic, so the same source gives the same bytes.
            hash.AppendData(File.ReadAllBytes(assembly.Location));
        }
        hash.AppendData(tunables);
        var version = typeof(BuildIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        // The version as people read it; the commit suffix the SDK may add is in the hash already.
        var plus = version.IndexOf('+');
        if (plus >= 0)
        {
            version = version[..plus];
        }
        return $"{version}-{Convert.ToHexStringLower(hash.GetHashAndReset())[..16]}";
    }
}
