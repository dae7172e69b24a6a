using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// A member of a <see cref="ButtonGroup"/>: its button's click selects it in the group. The kinds below change
/// the button's look in <see cref="SetState"/>; the base changes nothing.
/// </summary>
public class ButtonGroupElement : Component
{
    public Button? myButton { get; private set; }
    public ButtonGroup? myGroup { get; private set; }
    public int myIndex { get; private set; }

    /// <summary>It has been given its group; until then a click does nothing.</summary>
    public bool isInitialized { get; private set; }

    protected override void OnCreated()
    {
        myButton = GetComponent<Button>();
        isInitialized = false;
    }

    protected override void OnFirstFrame() => myButton?.OnClick.AddListener(OnClick);

    protected override void OnDestroyed() => myButton?.OnClick.RemoveListener(OnClick);

    public void Initialize(ButtonGroup group, int index)
    {
        myGroup = group;
        myIndex = index;
        isInitialized = true;
    }

    public virtual void OnClick()
    {
        if (isInitialized && myGroup != null) myGroup.OnElementClick(myIndex);
    }

    public virtual void SetState(bool isOn) { }
}
