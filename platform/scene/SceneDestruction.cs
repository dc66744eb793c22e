/*
 * Turns destroy requests into teardown in two stages. Request only records a target, in the queue
 * or, with a positive delay, in the delayed list; Flush later moves due entries into the queue and
 * empties it through DestroyNow. Unloading calls DestroyNow directly, skipping both lists, so an
 * entry may outlive its target, and the IsDestroyed checks turn such leftovers into no-ops.
 */
using Gyrex.Platform.Collections;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// Destruction: asked at any time, carried out at the end of the frame (or when a delay of game
/// time has passed), children before their parent, each component disabled before it is destroyed.
/// </summary>
internal sealed class SceneDestruction
{
    private readonly Scene _scene;
    private readonly ComponentList _components;
    private readonly List<SceneEntity> _queue = [];
    private readonly List<(SceneEntity Target, double DueTime)> _delayed = [];

    public SceneDestruction(Scene scene, ComponentList components)
    {
        _scene = scene;
        _components = components;
    }

    public void Request(SceneEntity target, float delaySeconds)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        if (delaySeconds > 0f)
        {
            _delayed.Add((target, _scene.Engine.Time.Time + delaySeconds));
            return;
        }
        if (target is GameObject obj)
        {
            // Only objects carry a pending flag. A component requested twice is queued twice, and
            // DestroyNow ignores the second entry.
            if (obj.IsDestroyPending)
            {
                return;
            }
            obj.IsDestroyPending = true;
        }
        _queue.Add(target);
    }

    public void Flush()
    {
        if (_delayed.Count > 0)
        {
            var now = _scene.Engine.Time.Time;
            // Walks backwards so RemoveAt shifts only entries already checked. With a delay of 2
            // requested at time 10, the entry is due at 12 and goes in the first flush where now
            // is at least 12.
            for (var i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].DueTime <= now)
                {
                    var target = _delayed[i].Target;
                    _delayed.RemoveAt(i);
                    Request(target, 0f);
                }
            }
        }
        // Destroy steps may ask for more destruction; those go in the same flush.
        while (_queue.Count > 0)
        {
            using var batch = new PooledSnapshot<SceneEntity>(_queue);
            // Cleared before the callbacks run, so requests they make land in the emptied queue
            // and form the next batch.
            _queue.Clear();
            foreach (var target in batch.Items)
            {
                DestroyNow(target);
            }
        }
    }

    public void DestroyNow(SceneEntity target)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        switch (target)
        {
            case GameObject obj:
                DestroyTree(obj);
                // Only the top of the subtree is detached; DestroyTree makes no such call for
                // descendants.
                obj.DetachForDestroy();
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.RemoveComponentEntry(c);
                break;
        }
    }

    /// <summary>After an unload: delays asked for by what the unload destroyed come to nothing.</summary>
    public void ForgetDestroyed() => _delayed.RemoveAll(static d => d.Target.IsDestroyed);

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
        // Set after the components' OnDestroy, which therefore still sees its object as not
        // destroyed.
        obj.IsDestroyed = true;
        _scene.RaiseObjectDestroyed(obj);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        var wasAwake = c.IsAwake;
        // Marked before any callback, so a nested destroy of the same component returns early.
        c.IsDestroyed = true;
        if (c.IsLive)
        {
            _components.Remove(c);
            _scene.Invoke(c, static x => x.OnDisable());
        }
        _scene.Engine.Routines.StopAll(c);
        // A component that never awoke gets no OnDestroy.
        if (wasAwake)
        {
            _scene.Invoke(c, static x => x.OnDestroy());
        }
    }
}
