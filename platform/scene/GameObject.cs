/*
 * Holds one node of the scene tree and keeps both directions of each link in step: a node's
 * Parent, and its entry in that parent's child list or in the scene's root list. The constructor
 * enters neither list; the Scene methods that create objects do that, directly or through
 * SetParent. Changes that affect effective activation or add a component are reported to the
 * Scene, which passes them to the lifecycle. Lookups walk the component and child lists in order,
 * so the earliest match wins.
 */
using System.Numerics;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// A node of the scene: name, tag, activation, placement, children and components.
/// Create through <see cref="Scene.CreateObject"/> or <see cref="Scene.Instantiate"/>.
/// </summary>
public sealed class GameObject : SceneEntity
{
    private readonly List<Component> _components = [];
    private readonly List<GameObject> _children = [];
    private bool _isActiveSelf = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public Engine Engine => Scene.Engine;

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public GameObject? Parent { get; private set; }

    /// <summary>Raised when the parent changes, so world caches below notice re-parenting.</summary>
    internal int ParentVersion { get; private set; }

    /// <summary>
    /// A live view, not a copy: code that changes the tree while walking it needs its own snapshot.
    /// </summary>
    public IReadOnlyList<GameObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Scene.Unload reads this on roots alone, and KeepAcrossLoads therefore sets it on the topmost
    /// ancestor. A kept root that is later parented under another object shares the fate of its new
    /// root.
    /// </summary>
    public bool IsKeptAcrossLoads { get; internal set; }

    internal bool IsDestroyPending { get; set; }

    public bool ActiveSelf => _isActiveSelf;

    /// <summary>
    /// Evaluated by walking up the ancestors on each read, so one inactive or destroyed ancestor
    /// makes the whole subtree inactive.
    /// </summary>
    public bool ActiveInHierarchy => _isActiveSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    public void SetActive(bool isActive)
    {
        if (_isActiveSelf == isActive || IsDestroyed)
        {
            return;
        }
        // Effective activation is compared before and after, because the own flag may change
        // nothing: under an inactive parent both values are false and no component is notified.
        var wasActive = ActiveInHierarchy;
        _isActiveSelf = isActive;
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            Scene.OnHierarchyActivationChanged(this, nowActive);
        }
    }

    /// <summary>Re-parents, keeping the local placement (the world placement follows the new parent).</summary>
    public void SetParent(GameObject? parent) => SetParent(parent, keepWorldPosition: false);

    public void SetParent(GameObject? parent, bool keepWorldPosition)
    {
        if (parent == Parent)
        {
            return;
        }
        // Starts at the new parent itself, so parenting an object to itself is refused too. The
        // check comes before any change, leaving the tree intact when it throws.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }
        // World placement, activation and version all depend on the parent chain, so they are read
        // before Parent changes.
        var worldPosition = Transform.Position;
        var worldRotation = Transform.Rotation;
        var wasActive = ActiveInHierarchy;
        var oldWorldVersion = Transform.WorldVersion;
        if (Parent is null)
        {
            // Does nothing for a newly built object that is not in the root list yet, as when
            // CreateObject or Instantiate places it under a parent.
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }
        Parent = parent;
        // The new chain may sum to less than the old one; lift the sum past the old value so the
        // world version only ever grows and no cache comparing it can mistake a move for no change.
        var restOfChain = Transform.WorldVersion - ParentVersion;
        // With an old world version of 12, a ParentVersion of 3 and a new rest of chain of 4, this
        // picks max(4, 9) = 9, and the sum becomes 13. With a rest of 20 it picks max(4, -7) = 4,
        // giving 24.
        ParentVersion = Math.Max(ParentVersion + 1, oldWorldVersion + 1 - restOfChain);
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }
        if (keepWorldPosition)
        {
            Transform.Position = worldPosition;
            Transform.Rotation = worldRotation;
        }
        // Reported last, so callbacks see the finished links and placement.
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            Scene.OnHierarchyActivationChanged(this, nowActive);
        }
    }

    /// <summary>Moves this object to the last place among its siblings (drawn last, hit first).</summary>
    public void SetAsLastSibling()
    {
        var siblings = Parent?._children ?? Scene.RootList;
        // An object in neither list is left out rather than added, so this cannot register an
        // unplaced root.
        if (siblings.Remove(this))
        {
            siblings.Add(this);
        }
    }

    /// <summary>
    /// Found by a linear search; -1 while the object is not in the list, such as a template root
    /// during its build.
    /// </summary>
    public int SiblingIndex => (Parent?._children ?? Scene.RootList).IndexOf(this);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }
        // Nothing here clears the link once attached, so a component taken off one object cannot
        // be reused on another.
        if (component.GameObject is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.GameObject.Name}'.");
        }
        // The link and the list entry must exist before the scene is told, since the lifecycle may
        // run callbacks that use them.
        component.Attach(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>Convenience for content code: add, configure, and only then let the lifecycle see it.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        // If an outer scope is open, awakening waits for that one to end. The scope also closes
        // when configure throws, and the component then stays attached.
        using (Scene.DeferLifecycle())
        {
            AddComponent(component);
            configure(component);
        }
        return component;
    }

    /// <summary>
    /// T may be an interface. Disabled components match, while destroyed ones still in the list are
    /// skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to results without clearing it, so a reused list must be emptied by the caller.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first matching component on this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Activation is not checked on the way up, so inactive ancestors can supply the match.
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ends the search for this whole branch, and the recursion repeats the test for each
        // child. A component's own Enabled flag plays no part.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Looks at direct children alone, inactive ones included; with duplicate names the first in
    /// sibling order is returned.
    /// </summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public Vector3 Position => Transform.Position;

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    /// <summary>
    /// Parent stays set and no activation change is reported; only the entry in the containing list
    /// goes.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }
    }

    public override string ToString() => Name;
}
