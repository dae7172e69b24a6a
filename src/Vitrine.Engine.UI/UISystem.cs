using System.Numerics;

namespace Vitrine.Engine.UI;

/// <summary>
/// The interface toolkit's frame work. Before the components' per-frame steps it lays the canvases out, finds
/// what pointers can hit and turns the frame's touches into pointer notifications (so components see this
/// frame's clicks and the pointer-over-interface test in their own per-frame step). After the after-frame steps
/// it lays out again, so what is drawn includes every change of the frame.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private readonly World _world;
    private readonly CanvasList _canvases = new();
    private readonly LayoutPass _layout;
    private readonly InterfaceWalk _walk = new();
    private readonly InterfaceRaycaster _raycaster = new();
    private readonly PointerInput _pointers;

    public UISystem(World world)
    {
        _world = world;
        _layout = new LayoutPass(world);
        _pointers = new PointerInput(world, _raycaster);
    }

    /// <summary>The keyboard's focus, set by the module; its ring is the last thing drawn.</summary>
    internal FocusNavigator? Focus { get; set; }

    /// <summary>The raycast targets as the frame's pointer pass found them.</summary>
    internal List<RaycastTarget> CurrentTargets => _raycaster.Targets;

    /// <summary>The topmost target under a point among <see cref="CurrentTargets"/>, without walking the canvases again.</summary>
    internal Graphic? RaycastNow(Vector2 screenPoint) => _raycaster.Raycast(screenPoint, out _);

    /// <summary>The toolkit of a world, or null when its module is not installed.</summary>
    public static UISystem? Of(World world) => world.GetSystem<UISystem>();

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold
    {
        get => _pointers.DragThreshold;
        set => _pointers.DragThreshold = value;
    }

    void IFrameSystem.OnFrame(World world)
    {
        UpdateLayout();
        RefreshTargets();
        _pointers.Process(world.Input.Touches);
    }

    void IFrameSystem.OnAfterFrame(World world) => UpdateLayout();

    /// <summary>Lays every canvas out now (the frame does it twice on its own; call this after a change that must be measured at once).</summary>
    public void UpdateLayout()
    {
        _canvases.Fill(_world);
        _layout.Run(_canvases);
    }

    /// <summary>
    /// True when the finger with this id is, this frame, over a raycast-target graphic whose canvas groups block
    /// raycasts. False for a finger that is not on the screen.
    /// </summary>
    public bool IsPointerOverInterface(int pointerId) => _pointers.IsOver(pointerId);

    /// <summary>True when a screen point is over a raycast-target graphic that blocks raycasts.</summary>
    public bool IsPointerOverInterface(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>The topmost raycast-target graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        RefreshTargets();
        return _raycaster.Raycast(screenPoint, out _);
    }

    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with what the enabled canvases show, in draw order, for a
    /// renderer that knows nothing of the toolkit. Allocates nothing once the list has grown.
    /// </summary>
    public void CollectDrawItems(List<UIDrawItem> items)
    {
        items.Clear();
        _canvases.Fill(_world);
        _walk.CollectDrawItems(_canvases, items);
        Focus?.AppendRing(items);
    }

    /// <summary>The screen point at the centre of the interface object at a scene path, or null when it cannot be tapped (<see cref="WhyNotTappable"/>).</summary>
    public Vector2? ScreenPointOfPath(string path)
    {
        if (WhyNotTappable(path) != null) return null;
        var p = _world.Objects.FindByPath(path)!.GetComponent<ScreenRect>()!.ScreenCenter;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) ? p : null;
    }

    /// <summary>
    /// Why a tap on the interface object at a scene path cannot land: it is not there, has no rectangle, or is
    /// not shown (inactive in the hierarchy, or under a transparent canvas group that lets taps through). Null
    /// when it can be tapped. A visitor can only tap what is shown, so a replay can too.
    /// </summary>
    public string? WhyNotTappable(string path)
    {
        var obj = _world.Objects.FindByPath(path);
        if (obj == null) return "the object is not found";
        if (!obj.ActiveInHierarchy) return "it is not shown (inactive in the hierarchy)";
        if (obj.GetComponent<ScreenRect>() == null) return "it has no screen rectangle";
        float alpha = 1f;
        bool blocks = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            alpha *= g.Alpha;
            blocks &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
        if (alpha <= 0.001f && !blocks) return "it is not shown (under a transparent canvas group that lets taps through)";
        UpdateLayout();
        return null;
    }

    private void RefreshTargets()
    {
        _raycaster.Targets.Clear();
        _canvases.Fill(_world);
        _walk.CollectRaycastTargets(_canvases, _raycaster.Targets);
    }
}
