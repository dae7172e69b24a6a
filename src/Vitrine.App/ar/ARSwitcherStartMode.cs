using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Beside a view scene's <see cref="ARSwitcher"/>: at creation, before the switcher's first frame, hands it the
/// mode the menu stored (<see cref="ViewModeChoice.key_ViewInAR"/>) and deletes the key, so a later start of
/// the scene without a menu choice uses the scene's own setting.
/// </summary>
public class ARSwitcherStartMode : Component
{
    protected override void OnCreated()
    {
        var prefs = World.Preferences;
        var switcher = GetComponent<ARSwitcher>();
        if (switcher == null || !prefs.HasKey(ViewModeChoice.key_ViewInAR)) return;
        switcher.startAR = prefs.GetInt(ViewModeChoice.key_ViewInAR) != 0;
        prefs.DeleteKey(ViewModeChoice.key_ViewInAR);
    }
}
