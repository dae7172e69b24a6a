using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Gives the back key its meaning on a screen: toggle panels and trigger their animators, load a scene by name,
/// or press a button. While an overlay of its own is shown (<see cref="overlay"/>, a full-screen clip), the key
/// closes that instead (presses <see cref="overlayBack"/>).
/// </summary>
public class AndroidBackButton : Component
{
    public BackType backType = BackType.Panel;

    /// <summary>Panels switched on or off by the key (<see cref="BackType.Panel"/>).</summary>
    public SceneObject?[] panelSwitch = [];

    /// <summary>The button pressed by the key (<see cref="BackType.ButtonAction"/>).</summary>
    public Button? buttonAction;

    /// <summary>Animators given the trigger "Open" (<see cref="BackType.Panel"/>).</summary>
    public Animator?[] ToOpen = [];

    /// <summary>Animators given the trigger "Close" (<see cref="BackType.Panel"/>).</summary>
    public Animator?[] ToClose = [];

    /// <summary>Name of the scene loaded by the key (<see cref="BackType.Scene"/>).</summary>
    public string sceneToGo = "";

    /// <summary>An overlay that takes the key first while it is shown. May be unset.</summary>
    public SceneObject? overlay;

    /// <summary>The overlay's own way back (its close button).</summary>
    public Button? overlayBack;

    protected override void OnFrame()
    {
        if (!World.Input.BackKeyDown) return;
        if (overlay != null && overlayBack != null && overlay.ActiveInHierarchy)
        {
            overlayBack.OnClick.Invoke();
            return;
        }
        switch (backType)
        {
            case BackType.Scene:
                // An empty or unknown name fails in the engine with its own error line.
                World.Scenes.LoadSceneAsync(sceneToGo ?? "", LoadSceneMode.Single);
                break;
            case BackType.ButtonAction:
                if (buttonAction != null) buttonAction.OnClick.Invoke();
                break;
            default:
                SwitchPanels();
                break;
        }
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
