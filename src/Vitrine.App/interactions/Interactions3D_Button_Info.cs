using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Opens and closes an information panel. Under an <see cref="InfoButtonsController"/> opening one panel closes
/// the others; without one (index -1) it opens its panel alone.
/// </summary>
public class Interactions3D_Button_Info : Interactions3D_Button_Base
{
    public InfoAreas myArea;

    /// <summary>The panel the button opens.</summary>
    public SceneObject? panel_Info;

    /// <summary>Close the panel when the button is dimmed.</summary>
    public bool turnOffWhenOutsideAlpha = true;

    public bool isOpen { get; private set; }

    public InfoButtonsController? controller { get; private set; }

    /// <summary>Its place in the controller's list; -1 when it has no controller.</summary>
    public int index { get; private set; } = -1;

    protected override void OnCreated()
    {
        base.OnCreated();
        isOpen = false;
        panel_Info?.SetActive(false);
    }

    public void Initiate(InfoButtonsController controller, int index)
    {
        this.controller = controller;
        this.index = index;
    }

    public void SetState(bool state)
    {
        isOpen = state;
        panel_Info?.SetActive(state);
    }

    /// <summary>Opens this panel and closes the others, or closes it when it is open.</summary>
    public override void DoInteraction()
    {
        base.DoInteraction();
        if (index >= 0 && !isOpen) controller?.CloseAll();
        SetState(!isOpen);
    }

    public override void SetAlpha(bool isfullAlpha)
    {
        base.SetAlpha(isfullAlpha);
        if (turnOffWhenOutsideAlpha && isOpen && !isfullAlpha)
        {
            isOpen = false;
            panel_Info?.SetActive(false);
        }
    }

    public override int GetEnumValue() => (int)myArea;
}
