using Gyrex.Platform.Collections;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// The components one per-frame step visits, in the order they joined. Leaving marks a hole
/// instead of shifting the list (a component knows its slot), and holes are squeezed out once
/// they are many, so joining and leaving every frame costs no copying of the whole list.
/// </summary>
internal sealed class StepList(bool isLate)
{
    private readonly List<Component?> _members = [];
    private int _holes;

    public void Add(Component c)
    {
        SetSlot(c, _members.Count);
        _members.Add(c);
    }

    public void Remove(Component c)
    {
        var slot = isLate ? c.LateUpdateSlot : c.UpdateSlot;
        if (slot < 0)
        {
            return;
        }
        _members[slot] = null;
        SetSlot(c, -1);
        _holes++;
    }

    /// <summary>Runs the step of every member that is live and started, over a copy: steps may add and remove members.</summary>
    public void Run(Scene scene, Action<Component> step)
    {
        if (_holes > 64 && _holes > _members.Count / 4)
        {
            Compact();
        }
        using var members = new PooledSnapshot<Component?>(_members);
        foreach (var c in members.Items)
        {
            if (c is { IsLive: true, IsStarted: true })
            {
                scene.Invoke(c, step);
            }
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _members.Count; r++)
        {
            var c = _members[r];
            if (c is not null)
            {
                SetSlot(c, w);
                _members[w++] = c;
            }
        }
        _members.RemoveRange(w, _members.Count - w);
        _holes = 0;
    }

    private void SetSlot(Component c, int slot)
    {
        if (isLate)
        {
            c.LateUpdateSlot = slot;
        }
        else
        {
            c.UpdateSlot = slot;
        }
    }
}
