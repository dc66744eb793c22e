using Gyrex.Platform.Input;
using Gyrex.Platform.Prefs;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// F11 and Alt+Enter switch the window between a window and the whole screen (borderless, so
/// the display keeps its mode and switching is instant), and the choice is kept in the preference
/// store for the next launch.
/// </summary>
internal sealed class FullscreenSwitch(IPreferenceStore prefs)
{
    /// <summary>1 while the game fills the screen; absent or 0 opens a window.</summary>
    public const string PreferenceKey = "WindowFullscreen";

    public bool IsWanted { get; private set; } = prefs.GetInt(PreferenceKey) == 1;

    /// <summary>True when this frame's keys ask for the switch.</summary>
    public static bool IsAsked(InputSystem input) =>
        input.WasKeyPressed(Key.F11)
        || (input.WasKeyPressed(Key.Enter) && (input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt)));

    /// <summary>Flips the wish and stores it; the caller makes the window follow.</summary>
    public void Flip()
    {
        IsWanted = !IsWanted;
        prefs.SetInt(PreferenceKey, IsWanted ? 1 : 0);
    }
}
