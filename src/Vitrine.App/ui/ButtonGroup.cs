using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Makes a set of buttons behave like radio buttons: a click on one sets it on and every other member off. The
/// group keeps no selection of its own; which member looks selected is what the last <c>SetState</c> calls left.
/// </summary>
public class ButtonGroup : Component
{
    /// <summary>At creation, collect the members from this object and its active children, in hierarchy order.</summary>
    public bool autoGetButtons = true;

    /// <summary>The members, in order: a member's position is its index. A setting when <see cref="autoGetButtons"/> is off.</summary>
    public ButtonGroupElement[] buttons = [];

    /// <summary>The member set on before the first frame; outside 0 to count - 1, none.</summary>
    public int autostartIndex = -1;

    protected override void OnCreated()
    {
        if (autoGetButtons) buttons = [.. SceneObject.GetComponentsInChildren<ButtonGroupElement>()];
    }

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i]?.Initialize(this, i);
        if (autostartIndex >= 0 && autostartIndex < buttons.Length) buttons[autostartIndex]?.SetState(true);
    }

    /// <summary>Sets the member at <paramref name="elementIndex"/> on and every other off, in order; an index past the members sets all off.</summary>
    public void OnElementClick(int elementIndex)
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i]?.SetState(i == elementIndex);
    }

    public void SetActiveToggle(int index) => OnElementClick(index);
}
