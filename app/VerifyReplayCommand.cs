using Gyrex.Content.Replay;
using Gyrex.Game.Replay;

namespace Gyrex.App;

/// <summary><c>--verify-replay PATH [--score N]</c>: plays one replay file again and says what it proves.</summary>
internal static class VerifyReplayCommand
{
    public static int Run(AppOptions options)
    {
        byte[] bytes;
        try
        {
            using var file = File.OpenRead(options.VerifyReplayPath!);
            // One byte past the cap is enough to refuse it; a huge file is never read whole.
            bytes = new byte[Math.Min(file.Length, ReplayCodec.MaxBytes + 1L)];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"gyrex: the replay {options.VerifyReplayPath} cannot be read: {e.Message}");
            return ExitCodes.Failure;
        }
        var verdict = ReplayVerifier.Verify(bytes, options.VerifyScore);
        Console.WriteLine(verdict.ToString());
        return verdict.IsVerified ? ExitCodes.Success : ExitCodes.Failure;
    }
}
