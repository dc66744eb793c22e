namespace Gyrex.Platform.Tests.Core.Layers.Lower;

/// <summary>Reaches back up only inside an iterator, by a name written out in full: no using line shows it.</summary>
internal static class Shelf
{
    public static IEnumerable<int> Counts()
    {
        yield return Gyrex.Platform.Tests.Core.Layers.Upper.Window.Rows;
    }
}
