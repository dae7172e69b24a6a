/*
 * Holds the exceptions to the rule that each public concrete component of the app appears in
 * shipped content. ShippedContentTests checks the keys in both directions: a component found in no
 * scene or template fails unless its name is a key here, and a key fails once its component is
 * placed or is gone from the app. The reasons are for people and take no part in the check.
 * Renaming or removing a listed component therefore means changing its key here too.
 */
namespace Vitrine.Desktop.Tests;

/// <summary>
/// The app's components that no shipped scene or template places yet, each with the reason. One line each, in
/// alphabetical order: add a line when a component lands before its scene does, and take it off when a scene
/// places it (the sweep in <see cref="ShippedContentTests"/> says which).
/// </summary>
internal static class NotYetPlaced
{
    /// <summary>
    /// Keys are class names without a namespace, because the sweep looks them up by Type.Name, and
    /// the match is exact, including case. The indexer form of the initializer lets a repeated key
    /// replace the earlier entry without an exception, so look for an existing line before adding
    /// one.
    /// </summary>
    public static readonly Dictionary<string, string> Reasons = new()
    {
        ["ARButton_ChangeTrackingMode"] = "the switch between ground plane and image tracking comes with the AR mode scenes",
        ["ARChooseActivationType"] = "the AR/3D switcher comes with the view scene (5)",
        ["ARContent_Object_2D"] = "the poster scene's target table names two categories (the house and the film); a picture kind waits for a third poster",
        ["ARContent_Object_360"] = "the poster scene's target table names two categories; a 360-degree image waits for a third poster",
        ["ARContent_Object_3D"] = "the poster scene's target table names two categories; a plain model kind waits for a third poster",
        ["ARContent_Object_Additive"] = "the poster scene's target table names two categories; the stand-alone targets scene adds its scene through ARTargetAddScene",
        ["ARExtendedTrackingController"] = "no shipped poster keeps its content after it is lost; the controller is tested on its own",
        ["ARManager"] = "made by its single-instance accessor on first use; no scene needs to place it",
        ["AspectRatioSetter"] = "a helper of the gallery's full-screen images and the camera-image panels, which come with their scenes",
        ["BackToMenuBehaviour"] = "comes with the screens that lead back to the menu (the gallery, 8)",
        ["ContentLoaderManager"] = "made by its single-instance accessor on first use; no scene needs to place it",
        ["DeviceChange"] = "the screen watcher makes its own object when a first listener registers; no scene places it",
        ["FollowTransformBehaviour"] = "a helper for world-space panels that follow the camera; no shipped scene needs one yet",
        ["GalleryManager_OLD"] = "the earlier gallery manager, kept for scenes that want packaged images only; the shipped gallery uses GalleryManager",
        ["Handler3DTouchBase"] = "the view scene places the AR variant (Handler3DTouch_AR); the base serves the plain 3D view",
        ["MaintainScaleWorldCanvas"] = "a marker for world-space canvases, which come with the interaction buttons",
        ["ScrollContentController"] = "the paged lists come with the gallery (8)",
        ["SelfDestruct"] = "a helper for short-lived hints; no shipped scene needs one yet",
        ["SetScrollElementSizeToScreen"] = "the paged lists come with the gallery (8)",
    };
}
