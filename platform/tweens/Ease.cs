namespace Gyrex.Platform.Tweens;

public enum Ease
{
    Linear,
    /// <summary>Overshoots past the end and settles back onto it.</summary>
    Spring,
    BounceOut,
    OutQuad,
    InOutQuad,
    InQuad,
}

public static class Easing
{
    // Normalisation so that the damped curve lands exactly on 1 at t = 1.
    private static readonly float SpringEnd = 1f - MathF.Exp(-6f) * MathF.Cos(3f * MathF.PI);

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Spring => (1f - MathF.Exp(-6f * t) * MathF.Cos(3f * MathF.PI * t)) / SpringEnd,
            Ease.BounceOut => BounceOut(t),
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InQuad => t * t,
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            _ => t,
        };
    }

    // Four parabolic arcs of shrinking height, the last one ending at 1.
    private static float BounceOut(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return k * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
