using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Changes how a toggle looks with its state; the kinds below say how, the base does nothing. At creation it
/// applies the toggle's state once, so the look matches before the first change, and from then on it follows
/// the toggle's changes by itself (a scene may also wire the toggle's change to <see cref="OnToggle"/>: applying
/// a state twice changes nothing).
/// </summary>
public class ToggleChange_Base : Component
{
    private Toggle? _toggle;

    protected override void OnCreated()
    {
        _toggle = GetComponent<Toggle>();
        if (_toggle == null) return;
        _toggle.OnValueChanged.AddListener(OnToggle);
        OnToggle(_toggle.IsOn);
    }

    protected override void OnDestroyed() => _toggle?.OnValueChanged.RemoveListener(OnToggle);

    public virtual void OnToggle(bool isOn) { }
}
