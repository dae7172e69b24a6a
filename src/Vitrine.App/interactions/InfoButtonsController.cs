using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>Keeps at most one information panel open among the info buttons below it.</summary>
public class InfoButtonsController : Component
{
    /// <summary>Every info button below it, inactive ones included, in hierarchy order.</summary>
    public Interactions3D_Button_Info[] buttons { get; private set; } = [];

    protected override void OnCreated()
    {
        buttons = SceneObject.GetComponentsInChildren<Interactions3D_Button_Info>(includeInactive: true).ToArray();
    }

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i].Initiate(this, i);
    }

    public void CloseAll()
    {
        foreach (var button in buttons)
            if (button != null) button.SetState(false);
    }
}
