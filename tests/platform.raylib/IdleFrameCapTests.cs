namespace Gyrex.Platform.Raylib.Tests;

public sealed class IdleFrameCapTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Two seconds of changed frames at 60 fps, presented whenever the cap lets them through; the
    /// game reports idle motion from <paramref name="idleFrom"/>, and the player acts in the frames
    /// listed. Returns the frames shown.
    /// </summary>
    private static List<int> Shown(int idleFrom, params int[] inputFrames)
    {
        var cap = new IdleFrameCap();
        var shown = new List<int>();
        var presentedAt = double.NegativeInfinity;
        for (var f = 0; f < 120; f++)
        {
            // A few tenths of a millisecond of pacing jitter either way, as a real loop has.
            var now = 1000.0 + (f * Frame) + ((f % 3) - 1) * 0.0004;
            if (!cap.IsHeldBack(now, presentedAt, isOnlyIdleMotion: f >= idleFrom, hadInput: inputFrames.Contains(f)))
            {
                shown.Add(f);
                presentedAt = now;
            }
        }
        return shown;
    }

    [Fact]
    public void Frames_that_are_not_idle_motion_are_all_shown()
    {
        Assert.Equal(Enumerable.Range(0, 120), Shown(idleFrom: int.MaxValue));
    }

    [Fact]
    public void Idle_motion_is_shown_every_third_frame_and_never_less()
    {
        var shown = Shown(idleFrom: 0);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => i * 3), shown);
    }

    [Fact]
    public void Input_brings_back_every_frame_for_half_a_second()
    {
        var shown = Shown(idleFrom: 0, inputFrames: [40, 41]);
        // From the input on, every frame until half a second after the last of it (frame 71).
        Assert.All(Enumerable.Range(40, 30), f => Assert.Contains(f, shown));
        Assert.DoesNotContain(shown, f => f < 40 && f % 3 != 0);
        // Then every third frame again.
        var late = shown.Where(f => f >= 80).ToList();
        Assert.Equal(late.Count - 1, late.Zip(late.Skip(1), (a, b) => b - a).Count(d => d == 3));
    }
}
