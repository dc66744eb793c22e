using Gyrex.Platform.Collections;

namespace Gyrex.Platform.Scenes;

/// <summary>
/// The scene's live components (awake, enabled, on an active object): those still to start, and
/// those with an every-frame or a late step, each list in the order its members became live. A
/// component whose type keeps the base's empty steps is never visited in the frame.
/// </summary>
internal sealed class ComponentList
{
    private readonly Scene _scene;
    private readonly List<Component> _pendingStart = [];
    private readonly StepList _updates = new(isLate: false);
    private readonly StepList _lateUpdates = new(isLate: true);

    public ComponentList(Scene scene) => _scene = scene;

    public int LiveCount { get; private set; }

    public void Add(Component c)
    {
        c.IsLive = true;
        LiveCount++;
        var steps = FrameSteps.Of(c);
        if (steps.HasUpdate)
        {
            _updates.Add(c);
        }
        if (steps.HasLateUpdate)
        {
            _lateUpdates.Add(c);
        }
        if (!c.IsStarted)
        {
            _pendingStart.Add(c);
        }
    }

    public void Remove(Component c)
    {
        c.IsLive = false;
        LiveCount--;
        _updates.Remove(c);
        _lateUpdates.Remove(c);
    }

    /// <summary>After an unload: components destroyed before their first frame never start.</summary>
    public void ForgetDestroyed() => _pendingStart.RemoveAll(static c => c.IsDestroyed);

    public void RunUpdate()
    {
        if (_pendingStart.Count > 0)
        {
            using var starting = new PooledSnapshot<Component>(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in starting.Items)
            {
                // One disabled before its first frame starts when it next becomes enabled.
                if (c.IsLive && !c.IsStarted)
                {
                    c.IsStarted = true;
                    _scene.Invoke(c, static x => x.Start());
                }
            }
        }
        _updates.Run(_scene, static x => x.Update());
    }

    public void RunLateUpdate() => _lateUpdates.Run(_scene, static x => x.LateUpdate());
}
