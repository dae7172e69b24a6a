using System.Numerics;

namespace Vitrine.Engine.UI;

public enum RenderMode
{
    /// <summary>Covers the screen and draws over the 3D view; positions inside are screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in the 3D scene like any object; seen through a camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a piece of interface. Switching a canvas off hides all of it and takes it out of pointer events.
/// Canvases draw in hierarchy order (world-space ones with the 3D view, then the screen-space ones by
/// <see cref="SortingOrder"/>, hierarchy order breaking ties); the last drawn is the topmost for pointers.
/// A screen-space root canvas is kept over the whole screen: its rectangle is the screen size divided by the scale
/// factor of its <see cref="CanvasScaler"/>, so children laid out in reference pixels scale with the screen.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a world-space canvas is seen through; the main camera when unset.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Among screen-space canvases, higher orders draw later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            var p = SceneObject.Transform.Parent;
            return p == null ? null : p.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>The factor from the canvas's own units to screen pixels: the scaler's, for a screen-space root.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root.RenderMode != RenderMode.ScreenSpaceOverlay) return 1f;
            var scaler = root.SceneObject.GetComponent<CanvasScaler>();
            var world = root.SceneObject.World;
            if (scaler == null || world == null) return 1f;
            return scaler.ScaleFactorFor(world.Screen.Width, world.Screen.Height);
        }
    }

    /// <summary>The camera that turns screen points into rays for a world-space canvas.</summary>
    internal Camera? EventCamera => WorldCamera != null ? WorldCamera : SceneObject.World?.MainCamera;

    internal Vector2 OverlaySize(World world)
    {
        float s = ScaleFactor;
        return new Vector2(world.Screen.Width, world.Screen.Height) / (s > 0 ? s : 1f);
    }

    protected override void OnCreated()
    {
        if (GetComponent<ScreenRect>() == null) SceneObject.AddComponent<ScreenRect>();
        PlaceOnScreen();
    }

    protected override void OnEnabled() => PlaceOnScreen();

    /// <summary>Keeps a screen-space root canvas over the whole screen, scaled by its scale factor.</summary>
    internal void PlaceOnScreen()
    {
        if (RenderMode != RenderMode.ScreenSpaceOverlay || !IsRootCanvas) return;
        var world = SceneObject.World;
        var rect = GetComponent<ScreenRect>();
        if (world == null || rect == null) return;
        float s = ScaleFactor;
        var size = OverlaySize(world);
        if (rect.AnchorMin != Vector2.Zero) rect.AnchorMin = Vector2.Zero;
        if (rect.AnchorMax != Vector2.Zero) rect.AnchorMax = Vector2.Zero;
        if (rect.Pivot != new Vector2(0.5f, 0.5f)) rect.Pivot = new Vector2(0.5f, 0.5f);
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        var t = Transform;
        var centre = new Vector3(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f, 0f);
        if (t.Position != centre) t.Position = centre;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var scale = new Vector3(s, s, s);
        if (t.LocalScale != scale) t.LocalScale = scale;
    }
}
