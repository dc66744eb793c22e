using Gyrex.Platform;
using Gyrex.Platform.Scenes;
using Zolt.Utils;

namespace Zolt;

/// <summary>
/// One registered instance per concrete type: the first one created stays, a later one removes
/// itself (the component only; its object remains). The registration is the engine's: a replay's
/// engine beside the game registers its own without taking the game's place.
/// </summary>
public abstract class SingletonBase<T> : Component where T : SingletonBase<T>
{
    /// <summary>The instance registered in the engine whose main thread calls; nothing on any other thread.</summary>
    public static T? Instance => EngineSlot<T>.OfCallingThread();

    protected override void Awake()
    {
        var slot = EngineSlot<T>.In(Engine);
        if (slot.Value.IsLiveIn(Engine))
        {
            Engine.Log.Warning("Singleton got override", GameObject);
            Destroy(this);
            return;
        }
        slot.Value = (T)this;
        SingletonAwake();
    }

    protected override void OnDestroy()
    {
        var slot = EngineSlot<T>.In(Engine);
        if (ReferenceEquals(slot.Value, this))
        {
            slot.Value = null;
            SingletonOnDestroy();
        }
    }

    protected virtual void SingletonAwake() { }

    protected virtual void SingletonOnDestroy() { }
}

/// <summary>A singleton whose object survives scene loads.</summary>
public abstract class SingletonDontDestroy<T> : SingletonBase<T> where T : SingletonBase<T>
{
    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        GameObject.Scene.KeepAcrossLoads(GameObject);
    }
}
