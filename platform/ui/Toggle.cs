namespace Gyrex.Platform.Ui;

/// <summary>
/// An on/off switch. A tap flips it; setting <see cref="IsOn"/> from code behaves like the tap
/// (value-changed raised when, and only when, the value changes). In an exclusive group,
/// switching one on switches the others off first.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, isNotifying: true);
    }

    /// <summary>The graphic shown only while on (the check mark).</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            RefreshCheckmark();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }
            _group?.Unregister(this);
            _group = value;
            if (value is not null)
            {
                value.Register(this);
                if (_isOn)
                {
                    value.NotifyToggleOn(this, isNotifying: true);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, isNotifying: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    protected internal override void OnFocusPressed() => IsOn = !_isOn;

    protected internal override void Awake() => RefreshCheckmark();

    protected internal override void OnDestroy() => _group?.Unregister(this);

    private void Set(bool value, bool isNotifying)
    {
        if (_isOn == value)
        {
            return;
        }
        if (!value && _group is { AllowSwitchOff: false } g && !g.AnyOtherOn(this))
        {
            // The group must keep one toggle on: the only one that is on stays on.
            return;
        }
        _isOn = value;
        if (value)
        {
            _group?.NotifyToggleOn(this, isNotifying);
        }
        RefreshCheckmark();
        if (isNotifying)
        {
            OnValueChanged.Invoke(_isOn);
        }
    }

    private void RefreshCheckmark()
    {
        if (_checkmark is not null && !_checkmark.IsDestroyed)
        {
            _checkmark.Enabled = _isOn;
        }
    }
}
