using Xunit;

namespace Gyrex.Tests.Support;

/// <summary>A test that needs a <see cref="TinyDisk"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class TinyDiskFactAttribute : FactAttribute
{
    public TinyDiskFactAttribute()
    {
        if (!TinyDisk.IsAvailable(out var reason))
        {
            Skip = reason;
        }
    }
}

/// <summary>A table of cases that need a <see cref="TinyDisk"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class TinyDiskTheoryAttribute : TheoryAttribute
{
    public TinyDiskTheoryAttribute()
    {
        if (!TinyDisk.IsAvailable(out var reason))
        {
            Skip = reason;
        }
    }
}
