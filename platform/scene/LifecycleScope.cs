namespace Gyrex.Platform.Scenes;

/// <summary>While open, components added to the scene wait to awake; scopes nest, the outermost end awakes them.</summary>
public readonly struct LifecycleScope : IDisposable
{
    private readonly SceneLifecycle _lifecycle;

    internal LifecycleScope(SceneLifecycle lifecycle) => _lifecycle = lifecycle;

    public void Dispose() => _lifecycle.EndDefer();
}
