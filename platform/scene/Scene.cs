using System.Numerics;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// The object tree and its lookups. One scene is loaded at a time; objects marked
/// kept-across-loads survive <see cref="Engine.LoadScene"/>. The lifecycle of what the tree holds
/// is kept by <see cref="SceneLifecycle"/> (awakening, activation, deferred scopes),
/// <see cref="ComponentList"/> (the live components and their per-frame steps) and
/// <see cref="SceneDestruction"/> (destruction at the end of the frame).
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly SceneLifecycle _lifecycle;
    private readonly ComponentList _components;
    private readonly SceneDestruction _destruction;

    internal Scene(Engine engine)
    {
        Engine = engine;
        _components = new ComponentList(this);
        _lifecycle = new SceneLifecycle(this, _components);
        _destruction = new SceneDestruction(this, _components);
    }

    public Engine Engine { get; }

    public IReadOnlyList<GameObject> Roots => _roots;

    internal List<GameObject> RootList => _roots;

    /// <summary>Number of components currently enabled on active objects.</summary>
    public int LiveComponentCount => _components.LiveCount;

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name);
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            obj.SetParent(parent);
        }
        return obj;
    }

    /// <summary>
    /// Builds a new subtree from a template under <paramref name="parent"/> (or at the root) at a
    /// local position and rotation; its components are awoken before this returns.
    /// </summary>
    public GameObject Instantiate(ObjectTemplate template, GameObject? parent = null, Vector3? localPosition = null, Quaternion? localRotation = null)
    {
        GameObject root;
        using (DeferLifecycle())
        {
            root = new GameObject(this, template.Name);
            template.Build(root);
            if (localPosition is { } p)
            {
                root.Transform.LocalPosition = p;
            }
            if (localRotation is { } r)
            {
                root.Transform.LocalRotation = r;
            }
            if (parent is null)
            {
                _roots.Add(root);
            }
            else
            {
                root.SetParent(parent);
            }
        }
        return root;
    }

    /// <summary>
    /// Holds back created/enabled steps of components added inside the scope until it ends, as a
    /// scene editor's load would: every field is set before any component runs.
    /// </summary>
    public LifecycleScope DeferLifecycle() => _lifecycle.Defer();

    public void KeepAcrossLoads(GameObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        root.IsKeptAcrossLoads = true;
    }

    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        if (obj.Name == name)
        {
            return obj;
        }
        foreach (var child in obj.Children)
        {
            var found = FindIn(child, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Asks for destruction at the end of this frame (never immediate inside a frame), or after a delay of game time.</summary>
    public void Destroy(SceneEntity target, float delaySeconds = 0f) => _destruction.Request(target, delaySeconds);

    internal void AddRoot(GameObject obj) => _roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal void OnComponentAdded(Component component) => _lifecycle.OnComponentAdded(component);

    internal void OnComponentEnabledChanged(Component c) => _lifecycle.OnComponentEnabledChanged(c);

    internal void OnHierarchyActivationChanged(GameObject obj, bool isActive) => _lifecycle.OnHierarchyActivationChanged(obj, isActive);

    internal void NotifyFirstVisible(GameObject obj) => _lifecycle.NotifyFirstVisible(obj);

    /// <summary>Frame phase: start steps of components not started yet, then every update step.</summary>
    internal void RunUpdate() => _components.RunUpdate();

    internal void RunLateUpdate() => _components.RunLateUpdate();

    /// <summary>Frame phase: due delayed destructions join the queue, then the queue is flushed.</summary>
    internal void FlushDestruction() => _destruction.Flush();

    /// <summary>Destroys immediately; only for scene unloading and the end-of-frame flush.</summary>
    internal void DestroyNow(SceneEntity target) => _destruction.DestroyNow(target);

    /// <summary>Destroys every root not kept across loads, at once (between frames).</summary>
    internal void Unload()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.IsKeptAcrossLoads)
            {
                _destruction.DestroyNow(root);
            }
        }
        _components.ForgetDestroyed();
        _destruction.ForgetDestroyed();
    }

    /// <summary>
    /// Raised as each object is destroyed, after its components were told: what keeps work on
    /// objects and lives above the scene (tweens) lets that object's go here.
    /// </summary>
    internal event Action<GameObject>? ObjectDestroyed;

    internal void RaiseObjectDestroyed(GameObject obj) => ObjectDestroyed?.Invoke(obj);

    internal void Invoke(Component c, Action<Component> step)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            ReportThrow(c, e);
        }
    }

    /// <summary>As <see cref="Invoke(Component, Action{Component})"/> with an argument, so a static step captures nothing.</summary>
    internal void Invoke<TArg>(Component c, TArg arg, Action<Component, TArg> step)
    {
        try
        {
            step(c, arg);
        }
        catch (Exception e)
        {
            ReportThrow(c, e);
        }
    }

    private void ReportThrow(Component c, Exception e) =>
        Engine.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' threw: {e}", c.GameObject.Name);
}
