using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// On a button: stores the image category, the back-to-menu flag (unless it leads back to the menu's title) and (when set) the content scene, then replaces
/// all scenes with <see cref="sceneToLoad"/>.
/// </summary>
public class SceneLoader_Aux : Component
{
    /// <summary>Image-target category to allow; -1 means no limit.</summary>
    public int allowedCategory = PreferenceDefaults.AllowedCategory;

    /// <summary>The scene to enter, by its build-list index.</summary>
    public SceneType sceneToLoad;

    /// <summary>The content scene to place there; <see cref="ARSceneType.None"/> leaves the stored choice alone.</summary>
    public ARSceneType arsceneIndex = ARSceneType.None;

    /// <summary>
    /// Whether the menu, when it is what this loads, opens on its exhibit list (the way back from the flows the
    /// list leads to) rather than its title (the way back from the gallery, reached from the title).
    /// </summary>
    public bool toExhibitList = true;

    /// <summary>Its own button, found at creation.</summary>
    public Button? button { get; private set; }

    protected override void OnCreated() => button = GetComponent<Button>();

    protected override void OnFirstFrame()
    {
        if (button != null) button.OnClick.AddListener(LoadScene);
    }

    public void LoadScene()
    {
        var prefs = World.Preferences;
        prefs.SetInt(PublicConstants.key_AllowedCategory, allowedCategory);
        if (toExhibitList) prefs.SetInt(PublicConstants.key_BackToMenu, 1);
        else prefs.DeleteKey(PublicConstants.key_BackToMenu);
        if ((int)arsceneIndex >= 0) prefs.SetInt(PublicConstants.key_ARSceneToLoad, (int)arsceneIndex);
        var scenes = SceneController.For(this, $"load scene {(int)sceneToLoad}");
        if (scenes != null) scenes.LoadSceneRaw((int)sceneToLoad);
    }
}
