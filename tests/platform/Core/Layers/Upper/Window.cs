/*
 * Closes a loop with Shelf: Total sums Shelf.Counts, whose iterator reads Rows back.
 */
using Gyrex.Platform.Tests.Core.Layers.Leaf;
using Gyrex.Platform.Tests.Core.Layers.Lower;

namespace Gyrex.Platform.Tests.Core.Layers.Upper;

internal static class Window
{
    public static int Rows => Tint.Shade;

    public static int Total() => Shelf.Counts().Sum();
}
