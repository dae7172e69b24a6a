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
    }

    /// <summary>The screen point at the centre of the interface object at a scene path, or null when there is no such active object with a rectangle.</summary>
    public Vector2? ScreenPointOfPath(string path)
    {
        var obj = _world.Objects.FindByPath(path);
        if (obj == null || !obj.ActiveInHierarchy) return null;
        var rect = obj.GetComponent<ScreenRect>();
        if (rect == null) return null;
        UpdateLayout();
        var p = rect.ScreenCenter;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) ? p : null;
    }

    private void RefreshTargets()
    {
        _raycaster.Targets.Clear();
        _canvases.Fill(_world);
        _walk.CollectRaycastTargets(_canvases, _raycaster.Targets);
    }
}
