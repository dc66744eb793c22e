using Gyrex.Platform.Scenes;

namespace Gyrex.Tests.Support;

/// <summary>
/// A component that writes "name.Callback" to a shared journal for every lifecycle step and can
/// run an action inside any of them, to test what callbacks may do to the scene.
/// </summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    /// <summary>Actions keyed by callback name ("Awake", "Update", …), run after the entry is written.</summary>
    public Dictionary<string, Action<Probe>> On { get; } = [];

    public int UpdateCount { get; private set; }

    private void Record(string step)
    {
        Journal.Add($"{Name}.{step}");
        if (On.TryGetValue(step, out var action))
        {
            action(this);
        }
    }

    protected internal override void Awake() => Record(nameof(Awake));

    protected internal override void OnEnable() => Record(nameof(OnEnable));

    protected internal override void Start() => Record(nameof(Start));

    protected internal override void Update()
    {
        UpdateCount++;
        Record(nameof(Update));
    }

    protected internal override void LateUpdate() => Record(nameof(LateUpdate));

    protected internal override void OnDisable() => Record(nameof(OnDisable));

    protected internal override void OnDestroy() => Record(nameof(OnDestroy));

    protected internal override void OnBecameVisible() => Record(nameof(OnBecameVisible));
}
