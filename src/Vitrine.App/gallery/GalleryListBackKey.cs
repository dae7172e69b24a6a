using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// The back key on the gallery's list: presses <see cref="backButton"/> (the list's way out). In full screen it
/// does nothing: there the gallery manager takes the key to return to the list.
/// </summary>
public class GalleryListBackKey : Component
{
    public Button? backButton;

    protected override void OnFrame()
    {
        if (!World.Input.BackKeyDown || backButton == null) return;
        var manager = GalleryManager.instance;
        if (manager != null && manager.isFullscreen) return;
        backButton.OnClick.Invoke();
    }
}
