using Gyrex.Platform.Input;

namespace Gyrex.Content.Autoplay;

/// <summary>
/// The bot's hand and the person's at one window. The pointer is the bot's unless the person holds
/// the button while the bot does not (then the person's, up to and with the release, so their
/// click lands where they pressed); the person's keys, typed text, wheel and back button always pass. So a person watching the bot can still
/// pause, resume and quit: a run that paused itself when the window lost focus waits for them.
/// </summary>
internal sealed class SharedHand(ScriptedInputSource bot) : IInputSource
{
    private readonly InputSnapshot _person = new();
    private bool _isPersonPressing;

    public ScriptedInputSource Bot { get; } = bot;

    /// <summary>The device the window reads; null when the bot's own script is the only source.</summary>
    public IInputSource? Person { get; set; }

    public void Poll(InputSnapshot into)
    {
        Bot.Poll(into);
        if (Person is null)
        {
            return;
        }
        _person.Clear();
        Person.Poll(_person);
        // Plain walks: the set operations take any sequence and would box an enumerator every frame.
        foreach (var key in _person.KeysDown)
        {
            into.KeysDown.Add(key);
        }
        foreach (var key in _person.KeysRepeated)
        {
            into.KeysRepeated.Add(key);
        }
        into.TypedText.Append(_person.TypedText);
        into.WheelDelta += _person.WheelDelta;
        into.IsBackButtonDown |= _person.IsBackButtonDown;
        var isBotPressing = into.IsPrimaryDown || into.Touches.Count > 0;
        var isPersonDown = _person.IsPrimaryDown || _person.Touches.Count > 0;
        if (!isBotPressing && (isPersonDown || _isPersonPressing))
        {
            into.MousePosition = _person.MousePosition;
            into.IsPrimaryDown = _person.IsPrimaryDown;
            foreach (var touch in _person.Touches)
            {
                into.Touches.Add(touch);
            }
        }
        _isPersonPressing = !isBotPressing && isPersonDown;
    }
}
