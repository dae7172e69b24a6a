using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// On a button inside the ground-plane view: removes the additive scenes, stores the category and content scene,
/// and restarts the ground-plane scan. The content itself loads with the next placement touch.
/// </summary>
public class SceneSelector_Aux : Component
{
    /// <summary>Image-target category to allow; -1 means no limit.</summary>
    public int allowedCategory = PreferenceDefaults.AllowedCategory;

    public ARSceneType mySceneToLoad;

    /// <summary>Its own button, found at creation.</summary>
    public Button? button { get; private set; }

    protected override void OnCreated() => button = GetComponent<Button>();

    protected override void OnFirstFrame()
    {
        if (button != null) button.OnClick.AddListener(SelectScene);
    }

    public void SelectScene()
    {
        var scenes = SceneController.For(this, "unload the added scenes");
        if (scenes != null) scenes.UnloadAllAditiveScenes();
        var prefs = World.Preferences;
        prefs.SetInt(PublicConstants.key_AllowedCategory, allowedCategory);
        prefs.SetInt(PublicConstants.key_ARSceneToLoad, (int)mySceneToLoad);
        var groundPlane = ARController_GP.instance;
        if (groundPlane == null) return;
        groundPlane.FireScanStart();
        groundPlane.FireSetReady(true);
    }
}
