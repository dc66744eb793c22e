using System.Collections;
using Gyrex.Platform.Routines;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// Base of every behaviour on a scene object.
///
/// Lifecycle, in the order the engine guarantees:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component exists on an object that is active in the
/// hierarchy (for objects built by a template or a scene build: after the whole build);</item>
/// <item><see cref="OnEnable"/> right after <see cref="Awake"/> when enabled, and each time the
/// component or its object becomes enabled/active again;</item>
/// <item><see cref="Start"/> once, in the frame's update phase before the first <see cref="Update"/>
/// (only ever for an enabled component);</item>
/// <item><see cref="Update"/> every frame while enabled and active; <see cref="LateUpdate"/>
/// after routines and tweens of the same frame;</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed while enabled;</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which destruction was asked,
/// only for components that were awoken;</item>
/// <item><see cref="OnBecameVisible"/> the first time a renderer of the object is drawn.</item>
/// </list>
/// Physics contacts reach the components that take them (through the physics' handler interfaces)
/// after the physics step. Any callback may add or remove objects, components, routines and
/// tweens: the engine iterates over snapshots. An exception in a callback is logged with the
/// object's name and does not stop other components.
/// </summary>
public abstract class Component : SceneEntity, IRoutineOwner
{
    private bool _isEnabled = true;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Scene.Engine;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>True between OnEnable and OnDisable as the engine last delivered them.</summary>
    internal bool IsLive { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    internal List<Routine>? Routines { get; set; }

    bool IRoutineOwner.CanRunRoutines => !IsDestroyed && GameObject.ActiveInHierarchy;

    string IRoutineOwner.ObjectName => GameObject.Name;

    List<Routine>? IRoutineOwner.Routines
    {
        get => Routines;
        set => Routines = value;
    }

    public bool Enabled
    {
        get => _isEnabled;
        set
        {
            if (_isEnabled == value)
            {
                return;
            }
            _isEnabled = value;
            GameObject?.Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _isEnabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    internal void Attach(GameObject owner) => GameObject = owner;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnBecameVisible() { }

    /// <summary>Starts a frame routine owned by this component; it ends with the component's object.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Engine.Routines.Stop(handle);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Destroys an object at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(SceneEntity target, float delaySeconds = 0f) => GameObject.Scene.Destroy(target, delaySeconds);

    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}
