using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// A loading panel: fades in when a content scene is asked for and out, at once, when it has loaded. It follows
/// the content loader hub; with <see cref="followSceneLoads"/> also the additive loads of the scene controller,
/// which is how the ground-plane scene loads its exhibits.
/// </summary>
public class LoadingPanelController : Component
{
    /// <summary>Also show the panel while the scene controller loads a scene additively.</summary>
    public bool followSceneLoads;

    private CanvasGroupFader? fader;
    private ContentLoaderManager? hub;
    private SceneController? scenes;

    protected override void OnCreated() => fader = GetComponent<CanvasGroupFader>();

    protected override void OnFirstFrame()
    {
        hub = ContentLoaderManager.Instance;
        if (hub != null)
        {
            hub.OnContentSceneRequested += OnAddScene_Start;
            hub.OnContentSceneLoaded += OnAddScene_End;
        }
        if (!followSceneLoads) return;
        scenes = SceneController.instance;
        if (scenes == null) return;
        scenes.OnLoadSceneAdtv_Start += OnAddScene_Start;
        scenes.OnLoadSceneAdtv_End += OnAddScene_End;
    }

    protected override void OnDestroyed()
    {
        if (hub is not null)
        {
            hub.OnContentSceneRequested -= OnAddScene_Start;
            hub.OnContentSceneLoaded -= OnAddScene_End;
            hub = null;
        }
        if (scenes is not null)
        {
            scenes.OnLoadSceneAdtv_Start -= OnAddScene_Start;
            scenes.OnLoadSceneAdtv_End -= OnAddScene_End;
            scenes = null;
        }
    }

    private void OnAddScene_Start(int index)
    {
        if (fader != null) fader.DoFadeIn(false);
    }

    private void OnAddScene_End(int index)
    {
        if (fader != null) fader.DoFadeOut(true);
    }
}
