using Gyrex.Platform.Collections;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// Awakening and the enabled/disabled steps: when a component awakes (now, or when the outermost
/// deferred scope ends), and when activation or the enabled switch makes it live or not. The
/// order these steps come in is the one written in <see cref="Component"/>'s summary.
/// </summary>
internal sealed class SceneLifecycle
{
    private readonly Scene _scene;
    private readonly ComponentList _components;
    private readonly List<Component> _pendingAwake = [];
    private int _deferDepth;

    public SceneLifecycle(Scene scene, ComponentList components)
    {
        _scene = scene;
        _components = components;
    }

    public LifecycleScope Defer()
    {
        _deferDepth++;
        return new LifecycleScope(this);
    }

    public void EndDefer()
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

    public void OnComponentAdded(Component component)
    {
        if (_deferDepth > 0)
        {
            _pendingAwake.Add(component);
            return;
        }
        TryAwaken(component);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (c.IsAwake)
        {
            RefreshLive(c);
        }
    }

    public void OnHierarchyActivationChanged(GameObject obj, bool isActive)
    {
        if (_deferDepth > 0 && isActive)
        {
            // Still being built: awakening happens when the build scope ends.
            CollectPending(obj);
            return;
        }
        ApplyActivation(obj, isActive);
    }

    public void NotifyFirstVisible(GameObject obj)
    {
        using var components = new PooledSnapshot<Component>(obj.Components);
        foreach (var c in components.Items)
        {
            if (!c.IsDestroyed)
            {
                _scene.Invoke(c, static x => x.OnBecameVisible());
            }
        }
    }

    private void TryAwaken(Component c)
    {
        if (c.IsDestroyed || c.IsAwake || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        c.IsAwake = true;
        _scene.Invoke(c, static x => x.Awake());
        RefreshLive(c);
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
                    _scene.Engine.Routines.StopAll(c);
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
        if (shouldLive)
        {
            _components.Add(c);
            _scene.Invoke(c, static x => x.OnEnable());
        }
        else
        {
            _components.Remove(c);
            _scene.Invoke(c, static x => x.OnDisable());
        }
    }
}
