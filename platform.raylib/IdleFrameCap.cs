namespace Gyrex.Platform.Raylib;

/// <summary>
/// Shows idle decoration at a third of the frame rate: while the game says only idle motion is on
/// screen, a changed frame that comes less than a twentieth of a second after the last one shown
/// is left out. Motion runs on game time, so nothing moves slower; it only moves in larger steps.
/// Twenty pictures a second keep a slowly turning preview smooth, and each costs a drawn frame
/// (a software renderer fills the kept picture again for every one). Anything the player does
/// brings back every frame at once, and for a while after.
/// </summary>
internal sealed class IdleFrameCap
{
    internal const double IdleInterval = 1.0 / 20.0;

    // Long enough that a hover, a press and the control's answer to it all run at full rate.
    internal const double InputHoldSeconds = 0.5;

    // Pacing jitter must not turn every third frame into every fourth: a frame counts as due a
    // quarter of an interval early.
    private const double Slack = IdleInterval * 0.25;

    private double _lastInput = double.NegativeInfinity;

    /// <summary>Whether a changed frame at <paramref name="now"/> (seconds) may be left out, the last frame having been shown at <paramref name="presentedAt"/>.</summary>
    public bool IsHeldBack(double now, double presentedAt, bool isOnlyIdleMotion, bool hadInput)
    {
        if (hadInput)
        {
            _lastInput = now;
        }
        if (!isOnlyIdleMotion || now - _lastInput < InputHoldSeconds)
        {
            return false;
        }
        return now - presentedAt < IdleInterval - Slack;
    }
}
