/*
 * Returns the token stored in the data folder when it passes the checks, and otherwise makes one
 * and tries to save it, so an I/O or access error costs a warning and not the caller's start.
 */
using Gyrex.Platform.Device;
using Gyrex.Platform.Log;

namespace Gyrex.Platform.Messaging;

/// <summary>The device's registration token: random, made on first use and kept in the data folder, readable by its owner only.</summary>
internal static class PushToken
{
    public const string FileName = "push-token";

    public static string LoadOrCreate(string dataFolder, GameLog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            // Surrounding whitespace is forgiven; a missing file, another length or a foreign
            // character falls through to a new token without a warning.
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: 43 } stored && IsWellFormed(stored))
            {
                return stored;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Push token cannot be read from {path} ({e.Message}); a new one is made.");
        }
        var token = RandomToken.New();
        try
        {
            Directory.CreateDirectory(dataFolder);
            // Written beside the target and then moved over it, so an interrupted write cannot
            // leave a cut-off token under the final name.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, token);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Push token cannot be saved to {path} ({e.Message}); it lasts for this session only.");
        }
        return token;
    }

    /// <summary>
    /// True for an empty string too, so the caller's length check must come first.
    /// </summary>
    private static bool IsWellFormed(string token) => token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
