using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Button targets for the tracking modes: forwards to the tracking mode controller, and before a mode is set
/// stores the image categories allowed for image tracking.
/// </summary>
public class ARButton_ChangeTrackingMode : Component
{
    /// <summary>The preference key of the allowed category list.</summary>
    public const string key_Categories = "AllowedCategories";

    /// <summary>Image-target category numbers separated by commas; empty means no list.</summary>
    public string allowedCategories = "";

    public void ToggleTrackingMode()
    {
        var controller = ARTrackingModeController.instance;
        if (controller != null) controller.ToggleTrackingMode();
    }

    public void SetTrackingMode(bool isGP)
    {
        var prefs = World.Preferences;
        if (string.IsNullOrEmpty(allowedCategories)) prefs.DeleteKey(key_Categories);
        else prefs.SetString(key_Categories, allowedCategories);
        var controller = ARTrackingModeController.instance;
        if (controller != null) controller.FireSetTrackingMode(isGP);
    }

    public void EndAR()
    {
        var controller = ARTrackingModeController.instance;
        if (controller != null) controller.FireCloseAR();
    }
}
