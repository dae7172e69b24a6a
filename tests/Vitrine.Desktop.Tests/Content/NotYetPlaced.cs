/*
 * Holds the exceptions to the rule that a component of the app must appear in shipped content. The
 * sweep looks here for a component it found in no scene or template file, and then goes through
 * the keys the other way round to find entries that are no longer true. It reads the keys alone;
 * the reasons are for the person who has to decide whether an entry still holds. Whether something
 * is placed is judged from the JSON files and not from a running world, so a component created by
 * code at run time, such as ARManager, needs an entry too.
 */
namespace Vitrine.Desktop.Tests;

/// <summary>
/// The app's components that no shipped scene or template places, each with the reason it is not placed now (what
/// the shipped scenes do instead, or why nothing needs it). One line each, in alphabetical order: add a line for a
/// component no scene places, and take it off when a scene places it (the sweep in
/// <see cref="ShippedContentTests"/> fails on an entry that has gone stale).
/// </summary>
internal static class NotYetPlaced
{
    /// <summary>
    /// Keys are bare class names without a namespace, matched exactly and with case. A placed
    /// subclass does not count for its base: Handler3DTouch_AR is in the view scene, yet
    /// Handler3DTouchBase needs its own line. The sweep considers public, non-abstract subclasses
    /// of Component, so a key naming an abstract or internal class is reported as stale, just like
    /// a misspelt one. Placing SelfDestruct in a scene would make its line stale until it is
    /// removed. A key written twice does not throw with this initializer: the later reason silently
    /// replaces the earlier one.
    /// </summary>
    public static readonly Dictionary<string, string> Reasons = new()
    {
        ["ARButton_ChangeTrackingMode"] = "the menu enters the ground plane (1) and the posters (6) by scene-loader buttons, full scene switches; no shipped screen switches the tracking mode in place or limits image tracking to some poster categories, which is what this button adds",
        ["ARChooseActivationType"] = "every shipped AR scene is made for one tracking mode and is entered in it from the menu; none offers the visitor a choice between the two, which is what this component carries out",
        ["ARContent_Object_2D"] = "the poster scene's target table names two categories (the house and the film); a picture kind waits for a third poster",
        ["ARContent_Object_360"] = "the poster scene's target table names two categories; a 360-degree image waits for a third poster",
        ["ARContent_Object_3D"] = "the poster scene's target table names two categories; a plain model kind waits for a third poster",
        ["ARContent_Object_Additive"] = "the poster scene's target table names two categories; the stand-alone targets scene adds its scene through ARTargetAddScene",
        ["ARExtendedTrackingController"] = "no shipped poster keeps its content after it is lost; the controller is tested on its own",
        ["ARManager"] = "made by its single-instance accessor on first use; no scene needs to place it",
        ["AspectRatioSetter"] = "the gallery's full-screen view sizes its picture itself (FullscreenImage, pixel size and zoom) and no shipped screen shows the camera image in a panel, so no aspect-ratio fitter needs its proportions set",
        ["BackToMenuBehaviour"] = "only the menu (0) is entered through scene-loader buttons with an area to show at once, and MenuController does that there; the gallery (8) opens on its list with nothing to reveal",
        ["ButtonChange_Label"] = "the one shipped button group (the house's size choice, scene 9) marks the chosen button with a bar as well as a restyled caption, which is ButtonChange_SpriteAndLabel; no screen restyles a caption alone",
        ["ButtonChange_Sprite"] = "the one shipped button group (the house's size choice, scene 9) restyles its captions as well as showing a bar, which is ButtonChange_SpriteAndLabel; no screen swaps pictures alone",
        ["ButtonGroupElement"] = "the base of the group member kinds; every shipped member shows its state, so each is one of the kinds",
        ["ContentLoaderManager"] = "made by its single-instance accessor on first use; no scene needs to place it",
        ["DeviceChange"] = "the screen watcher makes its own object when a first listener registers; no scene places it",
        ["FollowTransformBehaviour"] = "a helper for world-space panels that follow the camera; no shipped scene needs one yet",
        ["GalleryManager_OLD"] = "the earlier gallery manager, kept for scenes that want packaged images only; the shipped gallery uses GalleryManager",
        ["Handler3DTouchBase"] = "the view scene places the AR variant (Handler3DTouch_AR); the base serves the plain 3D view",
        ["Interactions3D_Button_Base"] = "the shipped containers hold info, teleport and toggle buttons; a button of none of those kinds would only be listed by its container and do nothing on a click",
        ["MaintainScaleWorldCanvas"] = "a marker that does nothing while running; the view scene's world-space signs keep their authored scale without it, since nothing in the app rescales a world-space canvas",
        ["ReferencePoint_Base"] = "the shipped points are its kinds (info, teleport, toggle), each bound to an area; the base attaches no button",
        ["ScrollContentController"] = "the gallery's list (8) is one vertical scroll view the visitor drags; no shipped screen has buttons that jump to a page",
        ["SelfDestruct"] = "a helper for short-lived hints; no shipped scene needs one yet",
        ["SetScrollElementSizeToScreen"] = "the gallery's list (8) stacks items of their authored size in one vertical scroll view; no shipped screen is a paged list of screen-sized pages",
        ["ShortcutController"] = "its table is a fixed four-level menu (main areas, three sets of sub-areas, a web view) and its shortcut 1 replaces every scene with content scene 2 alone; no shipped screen has such a menu, and in the shipped flows content scene 2 needs the view scene under it",
        ["ToggleChange_Base"] = "the base of the toggle look kinds; the shipped toggle (the house's posts, scene 9) restyles its caption, ToggleChange_Label",
        ["ToggleChange_Sprite"] = "the one shipped toggle (the house's posts, scene 9) shows its state by its own check mark and a restyled caption; no screen swaps pictures with a toggle",
        ["ToggleGroup_Custom"] = "no shipped screen has a group of toggles; the house's size choice is a button group",
    };
}
