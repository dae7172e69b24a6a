using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// A menu of shortcuts, each a fixed combination of area and sub-area selections, a return to the first content
/// scene, or the web-view panel. Element 0 of <see cref="subareaControllers"/> selects the main area, elements 1
/// to 3 the sub-areas of main areas 1 to 3. Every shortcut fades the deeper panels out first and the menu's own
/// panel out last.
/// </summary>
public class ShortcutController : Component
{
    /// <summary>The content scene shortcut 1 returns to, in place of every scene.</summary>
    private const int FirstContentScene = 2;

    public SubareasController[] subareaControllers = [];
    public CanvasGroupFader[] subsubareafaders = [];
    public CanvasGroupFader? webViewFader;

    public CanvasGroupFader? myFader { get; private set; }

    protected override void OnCreated() => myFader = GetComponent<CanvasGroupFader>();

    public void GoToArea(int areaIndex)
    {
        for (int i = 0; i < subsubareafaders.Length; i++) subsubareafaders[i]?.DoFadeOut(false);
        switch (areaIndex)
        {
            case 0: Select(0, 0); break;
            case 1: SceneController.instance?.LoadSceneRaw(FirstContentScene); break;
            case 2: break;
            case 3: webViewFader?.DoFadeIn(false); break;
            case 4: Select(0, 1); Select(1, 0); break;
            case 5: Select(0, 1); Select(1, 1); break;
            case 6: Select(0, 1); Select(1, 2); break;
            case 7: Select(0, 1); Select(1, 3); break;
            case 8: Select(0, 2); Select(2, 0); break;
            case 9: Select(0, 3); Select(3, 0); break;
            case 10: Select(0, 3); Select(3, 1); break;
        }
        myFader?.DoFadeOut(false);
    }

    // The table needs four controllers; a shorter list skips the missing ones with a warning instead of failing.
    private void Select(int controller, int area)
    {
        if (controller < subareaControllers.Length && subareaControllers[controller] != null)
        {
            subareaControllers[controller].SetArea(area);
            return;
        }
        World.Log.Warning($"ShortcutController on '{SceneObject.Path}' has no sub-area controller {controller}.");
    }
}
