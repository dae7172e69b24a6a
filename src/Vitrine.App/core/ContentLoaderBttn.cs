using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// An exhibit button: a click asks the content loader for this exhibit's scene. <see cref="ClickedBttn"/>
/// is the click handler; the button's click call list names it.
/// </summary>
public class ContentLoaderBttn : Component
{
    /// <summary>The content scene of this exhibit.</summary>
    public ARSceneType mySceneToLoad;

    /// <summary>The controller found at creation, inactive ones included; none if the scenes have none.</summary>
    public ContentLoaderController? loaderController { get; private set; }

    protected override void Awake()
    {
        loaderController = World.FindFirst<ContentLoaderController>(includeInactive: true);
    }

    public ARSceneType GetMyScene() => mySceneToLoad;

    public void ClickedBttn()
    {
        if (loaderController == null) return;
        loaderController.RequestNewContentScene((int)mySceneToLoad);
    }
}
