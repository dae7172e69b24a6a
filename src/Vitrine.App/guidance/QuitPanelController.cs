using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// The panel for leaving the shown exhibit for another: after every additive load it offers the buttons of the
/// exhibits that are not loaded through the scene controller, and it reveals its selection area once content has
/// been placed.
/// </summary>
public class QuitPanelController : Component
{
    /// <summary>The area holding the exhibit buttons; hidden until the placement touch. May be unset.</summary>
    public SceneObject? sceneSelectionArea;

    public SceneLoader_ARAux?[] sceneButtons = [];

    private SceneController? scenes;
    private ARController_GP? groundPlane;

    protected override void OnFirstFrame()
    {
        scenes = SceneController.instance;
        if (scenes != null) scenes.OnLoadSceneAdtv_End += CheckScene;
        groundPlane = ARController_GP.instance;
        if (groundPlane != null) groundPlane.OnUserTouch += OnUserTouch;
        if (sceneSelectionArea != null) sceneSelectionArea.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (scenes is not null) scenes.OnLoadSceneAdtv_End -= CheckScene;
        if (groundPlane is not null) groundPlane.OnUserTouch -= OnUserTouch;
        scenes = null;
        groundPlane = null;
    }

    private void OnUserTouch()
    {
        if (sceneSelectionArea != null) sceneSelectionArea.SetActive(true);
    }

    /// <summary>Offers every exhibit except those loaded now; a scene still being unloaded counts as loaded.</summary>
    public void CheckScene(int index)
    {
        foreach (var button in sceneButtons)
            if (button != null) button.SceneObject.SetActive(true);
        var loaded = SceneController.instance;
        if (loaded == null) return;
        foreach (var button in sceneButtons)
            if (button != null && Contains(loaded.loadedIndexes, button.GetMySceneIndex())) button.SceneObject.SetActive(false);
    }

    private static bool Contains(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return true;
        return false;
    }
}
