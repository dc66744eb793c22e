using System.Security.Cryptography;

namespace Gyrex.Platform.Device;

/// <summary>A secret of 32 random bytes, spelt with letters, digits, '-' and '_' so it passes through files, URLs and JSON as it stands.</summary>
public static class RandomToken
{
    public static string New() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
