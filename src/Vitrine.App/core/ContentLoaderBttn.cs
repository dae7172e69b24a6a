using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// An exhibit button: a click asks the content loader for this exhibit's scene. <see cref="ClickedBttn"/>
/// is registered as its own button's click handler at creation.
/// </summary>
public class ContentLoaderBttn : Component
{
    /// <summary>The content scene of this exhibit.</summary>
    public ARSceneType mySceneToLoad;

    /// <summary>The controller found at creation, inactive ones included; none if the scenes have none.</summary>
    public ContentLoaderController? loaderController { get; private set; }

    /// <summary>Its own button, found at creation; none if the object has no button.</summary>
    public Button? myBttn { get; private set; }

    protected override void OnCreated()
    {
        loaderController = World.FindFirst<ContentLoaderController>(includeInactive: true);
        myBttn = GetComponent<Button>();
        if (myBttn != null) myBttn.OnClick.AddListener(ClickedBttn);
    }

    public ARSceneType GetMyScene() => mySceneToLoad;

    public void ClickedBttn()
    {
        if (loaderController == null) return;
        loaderController.RequestNewContentScene((int)mySceneToLoad);
    }
}
