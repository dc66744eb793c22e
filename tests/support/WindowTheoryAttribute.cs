using Xunit;

namespace Gyrex.Tests.Support;

/// <summary>A table of window tests; skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!XvfbDisplay.IsAvailable(out var reason))
        {
            Skip = reason;
        }
    }
}
