using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Gives the back key its meaning on a screen: toggle panels and trigger their animators, load a scene by name,
/// or press a button. A screen that opens a panel or a view of its own on top (a list, a viewpoint) names that
/// one's way back in <see cref="buttonsFirst"/>: the key then does what the visible way back does.
/// </summary>
public class AndroidBackButton : Component
{
    public BackType backType = BackType.Panel;

    /// <summary>Panels switched on or off by the key (<see cref="BackType.Panel"/>).</summary>
    public SceneObject?[] panelSwitch = [];

    /// <summary>The button pressed by the key (<see cref="BackType.ButtonAction"/>).</summary>
    public Button? buttonAction;

    /// <summary>
    /// With <see cref="BackType.ButtonAction"/>: the first of these buttons that is shown and can be pressed now is
    /// pressed in place of <see cref="buttonAction"/>. Empty by default.
    /// </summary>
    public Button?[] buttonsFirst = [];

    /// <summary>Animators given the trigger "Open" (<see cref="BackType.Panel"/>).</summary>
    public Animator?[] ToOpen = [];

    /// <summary>Animators given the trigger "Close" (<see cref="BackType.Panel"/>).</summary>
    public Animator?[] ToClose = [];

    /// <summary>Name of the scene loaded by the key (<see cref="BackType.Scene"/>).</summary>
    public string sceneToGo = "";

    protected override void OnFrame()
    {
        if (!World.Input.BackKeyDown) return;
        switch (backType)
        {
            case BackType.Scene:
                // An empty or unknown name fails in the engine with its own error line.
                World.Scenes.LoadSceneAsync(sceneToGo ?? "", LoadSceneMode.Single);
                break;
            case BackType.ButtonAction:
                var pressed = FirstShown() ?? buttonAction;
                if (pressed != null) pressed.OnClick.Invoke();
                break;
            default:
                SwitchPanels();
                break;
        }
    }

    private Button? FirstShown()
    {
        foreach (var b in buttonsFirst)
            if (b != null && b.Enabled && b.Interactable && IsShown(b.SceneObject)) return b;
        return null;
    }

    /// <summary>Active, and not under a canvas group that is faded out or takes no input.</summary>
    private static bool IsShown(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (g.Alpha <= 0.001f || !g.Interactable || !g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    private void SwitchPanels()
    {
        foreach (var panel in panelSwitch)
            if (panel != null) panel.SetActive(!panel.ActiveInHierarchy);
        foreach (var animator in ToOpen)
            if (animator != null) animator.SetTrigger("Open");
        foreach (var animator in ToClose)
            if (animator != null) animator.SetTrigger("Close");
    }
}
