using Gyrex.Platform;

namespace Zolt;

/// <summary>
/// Data kept outside any scene (tables, catalogues), loaded once and shared read-only. Loading
/// enables it; destroying makes every reference to it report it gone.
/// </summary>
public abstract class DataAsset
{
    public string Name { get; set; } = "";

    public bool IsEnabled { get; private set; }

    public bool IsDestroyed { get; private set; }

    private Engine? _engine;

    /// <summary>
    /// The engine whose log and preference store the asset uses: the one its loader handed it, or
    /// else the engine whose main thread enables it.
    /// </summary>
    public Engine Engine => _engine ??= Engine.OfCallingThread
        ?? throw new InvalidOperationException($"The data asset '{Name}' was given no engine and is used off the main thread.");

    /// <summary>The engine when one is known, for what may stay quiet without one (a trace line).</summary>
    internal Engine? KnownEngine => _engine ?? Engine.OfCallingThread;

    /// <summary>The loader's hand-over; an asset handed to one engine stays with it.</summary>
    public void Bind(Engine engine) => _engine ??= engine;

    /// <summary>The asset store's load step; enabling an enabled asset does nothing.</summary>
    public void Enable()
    {
        if (IsEnabled || IsDestroyed)
        {
            return;
        }
        IsEnabled = true;
        OnEnable();
    }

    public void Disable()
    {
        if (!IsEnabled)
        {
            return;
        }
        IsEnabled = false;
        OnDisable();
    }

    public void Destroy()
    {
        Disable();
        IsDestroyed = true;
    }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    public override string ToString() => Name;
}

public static class DataAssetExtensions
{
    public static bool Exists(this DataAsset? asset) => asset is not null && !asset.IsDestroyed;
}

/// <summary>The first enabled asset of a type stays registered while it exists; later ones are ignored.</summary>
public abstract class SemitonDataAsset<T> : DataAsset where T : SemitonDataAsset<T>
{
    private static T? lastUsedInstance;

    public static T? LastInstance => lastUsedInstance;

    protected override void OnEnable()
    {
        if (lastUsedInstance.Exists())
        {
            return;
        }
        Engine.Log.Debug($"{typeof(T).Name} Semiton applied");
        lastUsedInstance = (T)this;
    }
}
