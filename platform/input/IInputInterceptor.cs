namespace Gyrex.Platform.Input;

/// <summary>
/// Something drawn over the whole game that takes the raw input of a frame for itself (a
/// full-screen ad). While it intercepts, the game sees no pointer down and no key held, so the
/// fingers it had lift cleanly and nothing beneath reacts.
/// </summary>
public interface IInputInterceptor
{
    /// <summary>Sees this frame's raw device state; true keeps it from the game.</summary>
    bool Intercept(InputSnapshot raw);
}
