using Xunit;

namespace Gyrex.Tests.Support;

/// <summary>
/// A test that needs a virtual display; skipped, with the reason, where Xvfb is missing, or where
/// <see cref="NeedsInputInjection"/> asks for the X test extension's library and it is missing.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XvfbDisplay.IsAvailable(out var reason))
        {
            Skip = reason;
        }
    }

    /// <summary>The test presses keys and buttons through the display (<see cref="XTestInput"/>).</summary>
    public bool NeedsInputInjection { get; set; }

    /// <summary>The test reads the window's properties back with xprop.</summary>
    public bool NeedsXprop { get; set; }

    public override string Skip
    {
        get => base.Skip
            ?? (NeedsInputInjection && !XTestInput.IsAvailable ? "libXtst is not installed (Debian package libxtst6)"
                : NeedsXprop && !File.Exists("/usr/bin/xprop") ? "xprop is not installed (Debian package x11-utils)" : null!);
        set => base.Skip = value;
    }
}
