namespace Vitrine.Desktop.Tests;

/// <summary>
/// The app's components that no shipped scene or template places yet, each with the reason. One line each, in
/// alphabetical order: add a line when a component lands before its scene does, and take it off when a scene
/// places it (the sweep in <see cref="ShippedContentTests"/> says which).
/// </summary>
internal static class NotYetPlaced
{
    public static readonly Dictionary<string, string> Reasons = new()
    {
        ["ARButton_ChangeTrackingMode"] = "the switch between ground plane and image tracking comes with the AR mode scenes",
        ["ARChooseActivationType"] = "the AR/3D switcher comes with the view scene (5)",
        ["ARManager"] = "made by its single-instance accessor on first use; no scene needs to place it",
        ["BackToMenuBehaviour"] = "comes with the screens that lead back to the menu (the gallery, 8)",
        ["ContentLoaderBttn"] = "the exhibit buttons come with the view scene (5)",
        ["ContentLoaderController"] = "comes with the view scene (5)",
        ["ContentLoaderManager"] = "made by its single-instance accessor on first use; no scene needs to place it",
        ["SceneLoader_ARAux"] = "the other-exhibit buttons come with the view scene (5)",
        ["SceneSelector_Aux"] = "the exhibit buttons of the ground-plane quit panel come with the ground-plane flow",
    };
}
