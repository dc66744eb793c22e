using System.Numerics;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// The object tree and the component lifecycle. One scene is loaded at a time; objects marked
/// kept-across-loads survive <see cref="Engine.LoadScene"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly List<Component?> _live = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _pendingAwake = [];
    private readonly List<SceneEntity> _destroyQueue = [];
    private readonly List<(SceneEntity Target, double DueTime)> _delayedDestroys = [];
    private Component[] _snapshot = new Component[64];
    private int _deferDepth;
    private int _holes;

    internal Scene(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    public IReadOnlyList<GameObject> Roots => _roots;

    internal List<GameObject> RootList => _roots;

    /// <summary>Number of components currently enabled on active objects.</summary>
    public int LiveComponentCount => _live.Count - _holes;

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
    public LifecycleScope DeferLifecycle()
    {
        _deferDepth++;
        return new LifecycleScope(this);
    }

    public readonly struct LifecycleScope : IDisposable
    {
        private readonly Scene _scene;

        internal LifecycleScope(Scene scene) => _scene = scene;

        public void Dispose() => _scene.EndDefer();
    }

    private void EndDefer()
    {
        if (--_deferDepth > 0)
        {
            return;
        }
        // Awake may itself add components; loop until the list settles.
        while (_pendingAwake.Count > 0)
        {
            using var batch = new PooledSnapshot<Component>(_pendingAwake);
            _pendingAwake.Clear();
            foreach (var c in batch.Items)
            {
                TryAwaken(c);
            }
        }
    }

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
    public void Destroy(SceneEntity target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, Engine.Time.Time + delaySeconds));
            return;
        }
        if (target is GameObject obj)
        {
            if (obj.IsDestroyPending)
            {
                return;
            }
            obj.IsDestroyPending = true;
        }
        _destroyQueue.Add(target);
    }

    internal void AddRoot(GameObject obj) => _roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal void OnComponentAdded(Component component)
    {
        if (_deferDepth > 0)
        {
            _pendingAwake.Add(component);
            return;
        }
        TryAwaken(component);
    }

    private void TryAwaken(Component c)
    {
        if (c.IsDestroyed || c.IsAwake || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        c.IsAwake = true;
        Invoke(c, static x => x.Awake());
        RefreshLive(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsAwake)
        {
            RefreshLive(c);
        }
    }

    internal void OnHierarchyActivationChanged(GameObject obj, bool isActive)
    {
        if (_deferDepth > 0 && isActive)
        {
            // Still being built: awakening happens when the build scope ends.
            CollectPending(obj);
            return;
        }
        ApplyActivation(obj, isActive);
    }

    private void CollectPending(GameObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (!c.IsAwake)
            {
                _pendingAwake.Add(c);
            }
            else
            {
                RefreshLive(c);
            }
        }
        foreach (var child in obj.Children)
        {
            if (child.ActiveSelf)
            {
                CollectPending(child);
            }
        }
    }

    private void ApplyActivation(GameObject obj, bool isActive)
    {
        using (var components = new PooledSnapshot<Component>(obj.Components))
        {
            foreach (var c in components.Items)
            {
                if (isActive && !c.IsAwake)
                {
                    TryAwaken(c);
                }
                else
                {
                    RefreshLive(c);
                }
                if (!isActive)
                {
                    // Deactivation ends routines (disabling a component alone does not); OnEnable restarts what it needs.
                    Engine.Routines.StopAll(c);
                }
            }
        }
        using var children = new PooledSnapshot<GameObject>(obj.Children);
        foreach (var child in children.Items)
        {
            if (child.ActiveSelf)
            {
                ApplyActivation(child, isActive);
            }
        }
    }

    /// <summary>Brings the enabled/disabled callbacks in line with the component's effective state.</summary>
    private void RefreshLive(Component c)
    {
        var shouldLive = c.IsAwake && !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;
        if (shouldLive == c.IsLive)
        {
            return;
        }
        c.IsLive = shouldLive;
        if (shouldLive)
        {
            c.UpdateSlot = _live.Count;
            _live.Add(c);
            if (!c.IsStarted)
            {
                _pendingStart.Add(c);
            }
            Invoke(c, static x => x.OnEnable());
        }
        else
        {
            if (c.UpdateSlot >= 0)
            {
                _live[c.UpdateSlot] = null;
                c.UpdateSlot = -1;
                _holes++;
            }
            Invoke(c, static x => x.OnDisable());
        }
    }

    /// <summary>Frame phase: start steps of components not started yet, then every update step.</summary>
    internal void RunUpdate()
    {
        if (_pendingStart.Count > 0)
        {
            using var starting = new PooledSnapshot<Component>(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in starting.Items)
            {
                if (c.IsLive && !c.IsStarted)
                {
                    c.IsStarted = true;
                    Invoke(c, static x => x.Start());
                }
                else if (!c.IsStarted && !c.IsDestroyed)
                {
                    // Disabled before its first frame: it starts when it next becomes enabled.
                    continue;
                }
            }
        }
        var count = TakeSnapshot();
        for (var i = 0; i < count; i++)
        {
            var c = _snapshot[i];
            if (c.IsLive && c.IsStarted)
            {
                Invoke(c, static x => x.Update());
            }
        }
        Array.Clear(_snapshot, 0, count);
    }

    internal void RunLateUpdate()
    {
        var count = TakeSnapshot();
        for (var i = 0; i < count; i++)
        {
            var c = _snapshot[i];
            if (c.IsLive && c.IsStarted)
            {
                Invoke(c, static x => x.LateUpdate());
            }
        }
        Array.Clear(_snapshot, 0, count);
    }

    private int TakeSnapshot()
    {
        if (_holes > 64 && _holes > _live.Count / 4)
        {
            Compact();
        }
        if (_snapshot.Length < _live.Count)
        {
            _snapshot = new Component[Math.Max(_live.Count, _snapshot.Length * 2)];
        }
        var n = 0;
        foreach (var c in _live)
        {
            if (c is not null)
            {
                _snapshot[n++] = c;
            }
        }
        return n;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _live.Count; r++)
        {
            var c = _live[r];
            if (c is not null)
            {
                c.UpdateSlot = w;
                _live[w++] = c;
            }
        }
        _live.RemoveRange(w, _live.Count - w);
        _holes = 0;
    }

    /// <summary>Frame phase: due delayed destructions join the queue, then the queue is flushed.</summary>
    internal void FlushDestruction()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Engine.Time.Time;
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].DueTime <= now)
                {
                    var target = _delayedDestroys[i].Target;
                    _delayedDestroys.RemoveAt(i);
                    Destroy(target);
                }
            }
        }
        // Destroy steps may ask for more destruction; those go in the same flush.
        while (_destroyQueue.Count > 0)
        {
            using var batch = new PooledSnapshot<SceneEntity>(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var target in batch.Items)
            {
                DestroyNow(target);
            }
        }
    }

    /// <summary>Destroys immediately; only for scene unloading and the end-of-frame flush.</summary>
    internal void DestroyNow(SceneEntity target)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        switch (target)
        {
            case GameObject obj:
                DestroyTree(obj);
                obj.DetachForDestroy();
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.RemoveComponentEntry(c);
                break;
        }
    }

    private void DestroyTree(GameObject obj)
    {
        using (var children = new PooledSnapshot<GameObject>(obj.Children))
        {
            foreach (var child in children.Items)
            {
                DestroyTree(child);
            }
        }
        using (var components = new PooledSnapshot<Component>(obj.Components))
        {
            foreach (var c in components.Items)
            {
                DestroyComponent(c);
            }
        }
        obj.IsDestroyed = true;
        Engine.Tweens.CancelAll(obj);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        var wasAwake = c.IsAwake;
        c.IsDestroyed = true;
        if (c.IsLive)
        {
            c.IsLive = false;
            if (c.UpdateSlot >= 0)
            {
                _live[c.UpdateSlot] = null;
                c.UpdateSlot = -1;
                _holes++;
            }
            Invoke(c, static x => x.OnDisable());
        }
        Engine.Routines.StopAll(c);
        if (wasAwake)
        {
            Invoke(c, static x => x.OnDestroy());
        }
    }

    /// <summary>Destroys every root not kept across loads, at once (between frames).</summary>
    internal void Unload()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.IsKeptAcrossLoads)
            {
                DestroyNow(root);
            }
        }
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
        _delayedDestroys.RemoveAll(static d => d.Target.IsDestroyed);
    }

    internal void NotifyFirstVisible(GameObject obj)
    {
        using var components = new PooledSnapshot<Component>(obj.Components);
        foreach (var c in components.Items)
        {
            if (!c.IsDestroyed)
            {
                Invoke(c, static x => x.OnBecameVisible());
            }
        }
    }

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
        Engine.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' threw: {e}", c.GameObject);
}
