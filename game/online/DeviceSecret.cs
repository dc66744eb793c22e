using System.Globalization;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Device;
using Gyrex.Platform.Log;

namespace Gyrex.Game.Online;

/// <summary>
/// The secret with which this device proves to the leaderboard that its entries are its own:
/// random, made once, kept in the data folder readable by its owner only. The server keeps only
/// a hash of it, registered by the device's first post.
/// </summary>
public static class DeviceSecret
{
    public const string FileName = "device-secret";

    public static string LoadOrCreate(string dataFolder, GameLog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (BoardRules.IsSecret(stored))
                {
                    return stored;
                }
                // Kept, not overwritten: it may still be the one the server knows, mended by hand.
                var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                File.Move(path, aside);
                log.Warning($"The device secret in {path} is malformed; it was moved to {aside} and a new one made. This device's earlier leaderboard entries can no longer be improved or renamed from here.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var session = RandomToken.New();
            log.Warning($"The device secret cannot be read from {path} ({e.Message}); leaderboard posts use one for this session only and may be refused.");
            return session;
        }
        var secret = RandomToken.New();
        try
        {
            Directory.CreateDirectory(dataFolder);
            var temporary = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                // Owner-only from its first byte, not after the fact.
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var file = new StreamWriter(new FileStream(temporary, options)))
            {
                file.Write(secret);
                file.Flush();
                ((FileStream)file.BaseStream).Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path) && File.ReadAllText(path).Trim() is var other && BoardRules.IsSecret(other))
        {
            // Another game on the same folder made it first: one device, one secret.
            return other;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The device secret cannot be saved to {path} ({e.Message}); it lasts for this session only.");
        }
        return secret;
    }
}
