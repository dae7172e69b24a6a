using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// On a screen: like <see cref="MenuController"/>, shows its area panel at once when entered through a
/// scene-loader button, and also clears the "BackToMenu" flag when the screen goes.
/// </summary>
public class BackToMenuBehaviour : Component
{
    /// <summary>The panel shown at once on re-entry.</summary>
    public CanvasGroupFader? areaFader;

    protected override void OnFirstFrame() => BackToMenuFlag.ShowAreaIfSet(World.Preferences, areaFader);

    protected override void OnDestroyed() => World.Preferences.DeleteKey(PublicConstants.key_BackToMenu);
}
