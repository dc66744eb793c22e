using System.Buffers.Binary;
using Gyrex.Platform.Device;
using Gyrex.Platform.Log;

namespace Gyrex.Game.Replay;

/// <summary>
/// The replay of each board's pending best, kept beside it in the data folder until the server
/// has it: a file per board holding the score and the replay's bytes, replaced whole.
/// </summary>
public sealed class PendingReplays(string dataFolder, GameLog log)
{
    private string PathOf(string board) => System.IO.Path.Combine(dataFolder, $"pending-replay-{board}.gyrp");

    /// <summary>Keeps <paramref name="replay"/> as the proof of <paramref name="score"/> on <paramref name="board"/>.</summary>
    public void Keep(string board, int score, byte[] replay)
    {
        var content = new byte[4 + replay.Length];
        BinaryPrimitives.WriteInt32LittleEndian(content, score);
        replay.CopyTo(content, 4);
        try
        {
            AtomicFile.Write(PathOf(board), content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replay of the best {score} could not be kept ({e.Message}); it is posted now or not at all.");
        }
    }

    /// <summary>The kept replay of <paramref name="score"/> on <paramref name="board"/>; empty when none is kept for that score.</summary>
    public byte[] Get(string board, int score)
    {
        try
        {
            var path = PathOf(board);
            if (!File.Exists(path) || new FileInfo(path).Length > ReplayCodec.MaxBytes + 4L)
            {
                return [];
            }
            var bytes = File.ReadAllBytes(path);
            return bytes.Length >= 4 && BinaryPrimitives.ReadInt32LittleEndian(bytes) == score ? bytes[4..] : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The server has <paramref name="score"/> or better on <paramref name="board"/>: its replay need not be kept.</summary>
    public void Settle(string board, int score)
    {
        try
        {
            var path = PathOf(board);
            if (!File.Exists(path))
            {
                return;
            }
            var head = new byte[4];
            using (var file = File.OpenRead(path))
            {
                if (file.Read(head) < 4 || BinaryPrimitives.ReadInt32LittleEndian(head) > score)
                {
                    return;
                }
            }
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"A kept replay could not be removed ({e.Message}).");
        }
    }
}
