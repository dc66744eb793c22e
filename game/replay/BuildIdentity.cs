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
            // The compiled module's identity: builds are deterministic, so it is a hash of what was
            // compiled, the same for the same source and different for any other; it is there in
            // a single-file package too, where no assembly has a file of its own.
            hash.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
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
