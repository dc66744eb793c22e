namespace Gyrex.Platform.Ui;

/// <summary>
/// Turns a direction held on the pad (its cross or its stick) into focus steps: one when it is
/// pushed, then, while it is held, one after a pause and others at a steady rate, as a held key
/// repeats. Real seconds, so a paused game's menus repeat at the same pace.
/// </summary>
internal sealed class HeldStep
{
    /// <summary>Seconds a direction is held before it repeats.</summary>
    public const double FirstRepeat = 0.45;

    /// <summary>Seconds between repeats after that.</summary>
    public const double RepeatEvery = 0.15;

    private UiNavigation _held;
    private double _nextAt;

    /// <summary>The step to take at <paramref name="now"/> while <paramref name="held"/> is held (None for nothing).</summary>
    public UiNavigation Next(UiNavigation held, double now)
    {
        if (held != _held)
        {
            _held = held;
            _nextAt = now + FirstRepeat;
            return held;
        }
        if (held == UiNavigation.None || now < _nextAt)
        {
            return UiNavigation.None;
        }
        // A long frame repeats once, not once for every step it spanned.
        _nextAt = _nextAt + RepeatEvery < now ? now + RepeatEvery : _nextAt + RepeatEvery;
        return held;
    }
}
