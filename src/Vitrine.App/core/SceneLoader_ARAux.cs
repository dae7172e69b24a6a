using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// On a button inside the view: replaces the additively loaded scenes with another content scene. The unloads
/// are only started, so the new scene loads while the old ones are still being removed.
/// </summary>
public class SceneLoader_ARAux : Component
{
    public ARSceneType mySceneToLoad;

    /// <summary>Its own button, found at creation.</summary>
    public Button? button { get; private set; }

    protected override void OnCreated() => button = GetComponent<Button>();

    protected override void OnFirstFrame()
    {
        if (button != null) button.OnClick.AddListener(LoadScene);
    }

    public int GetMySceneIndex() => (int)mySceneToLoad;

    public void LoadScene()
    {
        var scenes = SceneController.For(this, $"load scene {(int)mySceneToLoad}");
        if (scenes == null) return;
        scenes.UnloadAllAditiveScenes();
        scenes.FireLoadSceneAdtv((int)mySceneToLoad); // ignored while that index is still listed as loaded
    }
}
