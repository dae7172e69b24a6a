using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>The "BackToMenu" flag as the screens that read it use it.</summary>
internal static class BackToMenuFlag
{
    /// <summary>A flag above 0 shows the area at once, without a fade, and is deleted.</summary>
    public static void ShowAreaIfSet(PreferenceStore prefs, CanvasGroupFader? areaFader)
    {
        if (prefs.GetInt(PublicConstants.key_BackToMenu, PreferenceDefaults.BackToMenu) <= 0) return;
        if (areaFader != null) areaFader.SetCanvasFaded(true);
        prefs.DeleteKey(PublicConstants.key_BackToMenu);
    }
}
