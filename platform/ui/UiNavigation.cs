namespace Gyrex.Platform.Ui;

/// <summary>A step of the keyboard or pad focus: a direction on screen, or onward and back in reading order.</summary>
public enum UiNavigation
{
    None,
    Up,
    Down,
    Left,
    Right,
    /// <summary>Tab: the next control in reading order, round to the first after the last.</summary>
    Next,
    /// <summary>Shift+Tab.</summary>
    Previous,
}
