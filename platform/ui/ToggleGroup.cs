using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Ui;

/// <summary>Keeps at most one of its toggles on; unless switching off is allowed, exactly one once any is.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    public Toggle? FirstActiveToggle()
    {
        foreach (var t in _toggles)
        {
            if (t.IsOn)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Switches every toggle off (raising their events), when switching off is allowed.</summary>
    public void SetAllTogglesOff()
    {
        if (!AllowSwitchOff)
        {
            return;
        }
        foreach (var t in _toggles.ToArray())
        {
            t.IsOn = false;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle)
    {
        foreach (var t in _toggles)
        {
            if (t != toggle && t.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    internal void NotifyToggleOn(Toggle toggle, bool isNotifying)
    {
        // A snapshot: value-changed listeners may move toggles between groups.
        foreach (var other in _toggles.ToArray())
        {
            if (other == toggle || !other.IsOn)
            {
                continue;
            }
            ForceOff(other, isNotifying);
        }
    }

    private static void ForceOff(Toggle t, bool isNotifying)
    {
        // Another toggle of the group is on now, so switching this one off is always allowed.
        if (isNotifying)
        {
            t.IsOn = false;
        }
        else
        {
            t.SetIsOnWithoutNotify(false);
        }
    }

    protected internal override void Start()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
        {
            _toggles[0].IsOn = true;
        }
    }

    protected internal override void OnDestroy()
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t.Group == this)
            {
                t.Group = null;
            }
        }
    }
}
