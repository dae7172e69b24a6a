using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// The root of a content scene: names what the touch handler moves (the holder), scales (the offset) and shows
/// (the model), the centre marker, the content's own scales and limits, its viewpoints and the colliders that
/// make it touchable; and hides the content while a plane is searched in AR. Usual nesting:
/// root → holder → offset → model, with the centre marker and the viewpoints somewhere under the offset.
/// </summary>
public class ContentToHandle : Component
{
    /// <summary>The holder, moved and turned; the root's first child when unset.</summary>
    public Transform? contentHolder;
    /// <summary>The holder's child that scales; the object named "Offset" when unset.</summary>
    public Transform? offset;
    /// <summary>The visible model, under the offset.</summary>
    public Transform? model3d;
    /// <summary>Pivot of 3D-view scaling and spinning.</summary>
    public Transform? center;
    /// <summary>Life size, used while navigating (when the handler takes its values from here).</summary>
    public Vector3 realContentScale;
    /// <summary>Scale of newly shown content (same condition).</summary>
    public Vector3 startingContentScale;
    public float minScale;
    public float maxScale;
    /// <summary>The offset's scale in the 3D view, always taken from here.</summary>
    public float threeDViewStartScale = 1f;
    /// <summary>Floor marker, shown only when <see cref="moveViaCircle"/> is true.</summary>
    public SceneObject? ground;
    public Transform? navigationPointsParent;
    /// <summary>The viewpoints, by the teleport area numbers 0 to 5.</summary>
    public Transform[]? navigationTransforms;
    /// <summary>Which colliders make the content touchable: true, the holder's; false, the offset's.</summary>
    public bool moveViaCircle;

    /// <summary>The colliders on the holder's own object, found at creation.</summary>
    public Collider[] holderColliders { get; private set; } = Array.Empty<Collider>();
    /// <summary>The colliders on the offset's own object, found at creation.</summary>
    public Collider[] offsetColliders { get; private set; } = Array.Empty<Collider>();
    /// <summary>The floor collider used for moves; none when the handler uses detected planes.</summary>
    public ARCollider_Movement? movementCollider { get; private set; }
    /// <summary>The scene's touch handler, found at creation.</summary>
    public Handler3DTouchBase? handlerBase { get; private set; }

    public const string OffsetName = "Offset";

    protected override void OnCreated()
    {
        if (contentHolder == null && Transform.ChildCount > 0) contentHolder = Transform.GetChild(0);
        // The offset of this content first: while one content replaces another, both may be loaded.
        if (offset == null) offset = FindActiveNamed(Transform, OffsetName) ?? World.Find(OffsetName)?.Transform;
        holderColliders = contentHolder != null ? contentHolder.SceneObject.GetComponents<Collider>().ToArray() : Array.Empty<Collider>();
        offsetColliders = offset != null ? offset.SceneObject.GetComponents<Collider>().ToArray() : Array.Empty<Collider>();
        handlerBase = World.FindFirst<Handler3DTouchBase>();
        if (handlerBase != null && !handlerBase.useDetectedFloor) movementCollider = World.FindFirst<ARCollider_Movement>();
        if (ground != null) ground.SetActive(moveViaCircle);
    }

    protected override void OnFirstFrame()
    {
        // The enabled set is the one whose hits count as touching the content.
        SetAll(offsetColliders, !moveViaCircle);
        SetAll(holderColliders, moveViaCircle);
    }

    protected override void OnEnabled()
    {
        var hub = ARManager.Instance;
        if (hub == null) return;
        hub.OnPlaneSearch += OnPlaneSearch;
        hub.OnPlaneSetup += OnPlaneSetup;
        hub.ARStatus += OnSwitchAR;
    }

    protected override void OnDisabled()
    {
        var hub = ARManager.Instance;
        if (hub == null) return;
        hub.OnPlaneSearch -= OnPlaneSearch;
        hub.OnPlaneSetup -= OnPlaneSetup;
        hub.ARStatus -= OnSwitchAR;
    }

    /// <summary>A new plane is searched in AR: the content disappears meanwhile.</summary>
    public void OnPlaneSearch(Vector3 _hit)
    {
        if (contentHolder != null && ARManager.Instance is { isAR: true }) contentHolder.SceneObject.SetActive(false);
    }

    /// <summary>Content was set on a plane: in AR it shows again; its floor marker shows when moved by the circle.</summary>
    public void OnPlaneSetup(Vector3 _hit)
    {
        if (contentHolder != null && ARManager.Instance is { isAR: true }) contentHolder.SceneObject.SetActive(true);
        if (ground != null) ground.SetActive(moveViaCircle);
    }

    /// <summary>In the 3D view the content always shows, without its floor marker.</summary>
    public void OnSwitchAR(bool _value)
    {
        if (contentHolder == null || _value) return;
        contentHolder.SceneObject.SetActive(true);
        if (ground != null) ground.SetActive(false);
    }

    private static void SetAll(Collider[] colliders, bool on)
    {
        foreach (var c in colliders)
            if (c != null) c.Enabled = on;
    }

    private static Transform? FindActiveNamed(Transform under, string name)
    {
        foreach (var child in under.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            if (child.SceneObject.Name == name) return child;
            var found = FindActiveNamed(child, name);
            if (found != null) return found;
        }
        return null;
    }
}
