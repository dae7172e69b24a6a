namespace Vitrine.Engine.UI;

/// <summary>
/// An on/off control. A click flips it; every change of state fires <see cref="OnValueChanged"/> with the new
/// state. In a <see cref="ToggleGroup"/>, turning one on turns the others off, and unless the group allows it the
/// last one on cannot be turned off. The check-mark <see cref="Graphic"/> shows while on.
/// </summary>
public sealed class Toggle : Control, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            if (IsLive && IsActiveAndEnabled) _group?.Unregister(this);
            _group = value;
            if (IsLive && IsActiveAndEnabled && _group != null)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public CallList<bool> OnValueChanged { get; set; } = new();

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEvent data)
    {
        if (IsInteractable()) IsOn = !_isOn;
    }

    protected override void OnEnabled()
    {
        _group?.Register(this);
        // Back on while another of the group was turned on meanwhile: keep the group to one, as joining it does.
        if (_isOn && _group != null && _group.IsActiveAndEnabled) _group.NotifyToggleOn(this);
        ShowGraphic();
    }

    protected override void OnDisabled()
    {
        _group?.Unregister(this);
        base.OnDisabled();
    }

    private void Set(bool value, bool notify)
    {
        if (!IsLive)
        {
            _isOn = value; // still being built: no group or listeners to tell
            return;
        }
        if (_isOn == value) return;
        var group = _group;
        bool grouped = group != null && group.IsActiveAndEnabled && IsActiveAndEnabled;
        if (!value && grouped && !group!.AllowSwitchOff && group.OnlyToggleOn(this)) return;
        _isOn = value;
        if (value && grouped) group!.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Tint = Graphic.Tint with { A = _isOn ? 1f : 0f };
    }
}
