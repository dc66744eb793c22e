namespace Gyrex.Platform.Tweens;

/// <summary>Something whose opacity an alpha tween can drive (sprites, images, canvas groups).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
