namespace Gyrex.Platform.Input;

/// <summary>A device backend (window, touch screen, script) that reports the input state once per frame.</summary>
public interface IInputSource
{
    /// <summary>Adds this frame's state to <paramref name="into"/>, which arrives cleared except for the mouse position.</summary>
    void Poll(InputSnapshot into);
}

/// <summary>The source of a machine with nothing attached: no pointer, no keys.</summary>
public sealed class NullInputSource : IInputSource
{
    public static readonly NullInputSource Instance = new();

    public void Poll(InputSnapshot into) { }
}
