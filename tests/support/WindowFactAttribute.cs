using Xunit;

namespace Gyrex.Tests.Support;

/// <summary>A test that needs a virtual display; skipped, with the reason, where Xvfb is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XvfbDisplay.IsAvailable(out var reason))
        {
            Skip = reason;
        }
    }
}
