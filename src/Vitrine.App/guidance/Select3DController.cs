using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Chooses which content scene the placement loads (stored under "ARSceneToLoad": the selection plus 2, the
/// first content scene's index) and shows a restart button once content is set.
/// </summary>
public class Select3DController : Component
{
    /// <summary>Build index of the first selectable content scene.</summary>
    private const int FirstContentScene = 2;

    public SceneObject? start_button;
    public SceneObject? restartAnim_button;

    /// <summary>The number of selectable content scenes.</summary>
    public int sceneCount = 2;

    /// <summary>
    /// The build indexes of the selectable content scenes, in order (an exhibit list fills it,
    /// <see cref="ExhibitRows"/>); empty selects scenes 2, 3, ... in build order.
    /// </summary>
    public int[] sceneIndexes = [];

    /// <summary>
    /// Keep the exhibit already stored under "ARSceneToLoad" (chosen in the menu) instead of selecting the
    /// first one at creation. Off by default.
    /// </summary>
    public bool keepStoredChoice;

    /// <summary>The selected content, 0-based.</summary>
    public int currentScene { get; private set; }

    private ARManager? _hub;

    protected override void OnCreated()
    {
        _hub = ARManager.Instance;
        if (_hub != null) _hub.OnPlaneSetup += OnPlaneSetup;
        start_button?.SetActive(false);
        restartAnim_button?.SetActive(false);
        var prefs = World.Preferences;
        if (keepStoredChoice && prefs.HasKey(PublicConstants.key_ARSceneToLoad))
        {
            var stored = prefs.GetInt(PublicConstants.key_ARSceneToLoad);
            int at = Array.IndexOf(sceneIndexes, stored);
            currentScene = sceneIndexes.Length > 0 ? Math.Max(0, at) : Math.Clamp(stored - FirstContentScene, 0, Math.Max(0, sceneCount - 1));
            return;
        }
        currentScene = -1;
        Change3D();
    }

    protected override void OnDestroyed()
    {
        if (_hub != null) _hub.OnPlaneSetup -= OnPlaneSetup;
    }

    private void OnPlaneSetup(Vector3 p)
    {
        restartAnim_button?.SetActive(true);
        start_button?.SetActive(false);
    }

    /// <summary>Selects the next content scene, after the last the first.</summary>
    public void Change3D()
    {
        currentScene = currentScene + 1 < sceneCount ? currentScene + 1 : 0;
        Store("Change3D ");
    }

    public void Set3D(int index)
    {
        currentScene = Math.Clamp(index, 0, Math.Max(0, sceneCount - 1));
        Store("Set3D ");
    }

    private void Store(string logPrefix)
    {
        var index = currentScene < sceneIndexes.Length ? sceneIndexes[currentScene] : currentScene + FirstContentScene;
        World.Log.Debug(logPrefix + index);
        World.Preferences.SetInt(PublicConstants.key_ARSceneToLoad, index);
    }

    /// <summary>
    /// Restarts the loaded dissolve animation, if there is one: its object is switched off and on again, so the
    /// materials go whole and the animator beside it starts over from its first state.
    /// </summary>
    public void ResetAnim()
    {
        var handler = World.FindFirst<MaterialAnimationHandler>();
        if (handler == null) return;
        handler.SceneObject.SetActive(false);
        handler.SceneObject.SetActive(true);
    }
}
