namespace Gyrex.Platform.Scenes;

/// <summary>
/// Anything the scene owns and can destroy. Game code keeps plain references to objects and
/// components; after destruction those references stay valid but report themselves gone, so
/// "if it still exists" is <c>x.Exists()</c> rather than a null check.
/// </summary>
public abstract class SceneEntity
{
    public bool IsDestroyed { get; internal set; }
}

public static class SceneEntityExtensions
{
    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool Exists(this SceneEntity? entity) => entity is not null && !entity.IsDestroyed;
}
