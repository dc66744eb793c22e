using Gyrex.Platform;
using Gyrex.Platform.Scenes;
using Zolt.Utils;

namespace Zolt;

/// <summary>
/// One registered instance per concrete type: the first one created stays, a later one removes
/// itself (the component only; its object remains).
/// </summary>
public abstract class SingletonBase<T> : Component where T : SingletonBase<T>
{
    protected static T? _instance;

    public static T? Instance => _instance;

    protected override void Awake()
    {
        if (_instance.IsLiveIn(Engine))
        {
            Engine.Log.Warning("Singleton got override", GameObject);
            Destroy(this);
            return;
        }
        _instance = (T)this;
        SingletonAwake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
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
