namespace Gyrex.Content.World;

/// <summary>
/// Sorting orders of the world: sky at the back, spikes under the ring's band (so a lowered spike
/// hides beneath it), pickups and the ball on top. The drifting dust lies over the glow, not under
/// it, so the two still layers behind it come next to each other and the window can keep them as
/// one picture while the dust moves.
/// </summary>
internal static class SortingOrders
{
    internal const int Sky = -100;
    internal const int Glow = -80;
    internal const int Dust = -70;
    internal const int Spike = 5;
    internal const int Ring = 10;
    internal const int Pickup = 20;
    internal const int Trail = 25;
    internal const int Ball = 30;
    internal const int Effect = 40;

    /// <summary>The render layer of touch effects, drawn by a camera of their own over the screens.</summary>
    internal const int TouchRenderLayer = 5;
}
