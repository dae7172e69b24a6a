using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// On the menu: entered through a scene-loader button (the "BackToMenu" flag set), it shows its area panel at
/// once, without a fade, and consumes the flag. A normal entry shows nothing special.
/// </summary>
public class MenuController : Component
{
    /// <summary>The panel shown at once on re-entry.</summary>
    public CanvasGroupFader? areaFader;

    protected override void OnFirstFrame() => BackToMenuFlag.ShowAreaIfSet(World.Preferences, areaFader);
}
