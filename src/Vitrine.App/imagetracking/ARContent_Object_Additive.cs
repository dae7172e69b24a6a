using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// A whole content scene loaded on top the first time its target is found; its touch handler is then held one
/// unit below the main container (along the container's up axis), follows the image, and takes no gestures.
/// The scene stays loaded when the target is lost; only its handler's object is hidden.
/// </summary>
public class ARContent_Object_Additive : ARContent_Object
{
    /// <summary>The content scene to load (a build-list index).</summary>
    public ARSceneType sceneToLoad = ARSceneType.None;

    public Handler3DTouch? handler3D { get; private set; }
    public bool isTracking { get; private set; }
    public bool isLoading { get; private set; }

    private SceneController? _scenes;

    public override void Initialize(int index, Transform? trackerTransf)
    {
        base.Initialize(index, trackerTransf);
        isTracking = true;
        if (handler3D != null)
        {
            ResetHandler();
            return;
        }
        if (isLoading) return;
        var scenes = SceneController.instance;
        if (scenes == null) return;
        if (_scenes is null)
        {
            // Kept for the content object's life: the end of every later additive load picks the handler up again.
            scenes.OnLoadSceneAdtv_End += OnSceneLoad;
            _scenes = scenes;
        }
        // Loaded already (by an earlier find, or by someone else): no load starts, so no end would come.
        if (World.Scenes.GetSceneByBuildIndex((int)sceneToLoad) is { IsLoaded: true })
        {
            OnSceneLoad((int)sceneToLoad);
            return;
        }
        isLoading = true;
        scenes.FireLoadSceneAdtv((int)sceneToLoad);
    }

    public override void OnTargetLost(bool keepOnTargetLost)
    {
        isTracking = false;
        if (handler3D != null) handler3D.SceneObject.SetActive(false);
        base.OnTargetLost(keepOnTargetLost);
    }

    protected override void OnAfterFrame()
    {
        if (isTracking && handler3D != null) PlaceHandler();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_scenes is not null) _scenes.OnLoadSceneAdtv_End -= OnSceneLoad;
    }

    private void OnSceneLoad(int index)
    {
        isLoading = false;
        handler3D = World.FindFirst<Handler3DTouch>();
        ResetHandler();
    }

    private void ResetHandler()
    {
        if (handler3D == null) return;
        handler3D.SceneObject.SetActive(true);
        handler3D.allowMove = false;
        handler3D.allowRotate = false;
        handler3D.allowScale = false;
        handler3D.SetScale(0.2f, false);
        handler3D.ResetPos();
        PlaceHandler();
    }

    private void PlaceHandler()
    {
        if (mainContainer == null || handler3D == null) return;
        var container = mainContainer.Transform;
        handler3D.Transform.Position = container.Position - container.Up;
    }
}
