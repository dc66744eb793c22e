/*
 * Supplies the value that Window.Rows returns and uses no other namespace itself.
 */
namespace Gyrex.Platform.Tests.Core.Layers.Leaf;

internal static class Tint
{
    public static int Shade => 3;
}
