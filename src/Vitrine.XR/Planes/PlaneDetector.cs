using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// Detects planes while enabled: for each surface the device finds, it makes one object from
/// <see cref="PlanePrefab"/> (its <see cref="MeshRenderer"/> gets the plane's outline as its mesh) and keeps it in
/// <see cref="Trackables"/>, updating the outline as it grows. Disabled, it adds and updates nothing, and the planes
/// it has stay (raycasts still hit them). Changing the template's material changes the planes made afterwards.
/// </summary>
public sealed class PlaneDetector : Component
{
    private readonly List<TrackedPlane> _planes = new();
    private readonly List<TrackedPlane> _added = new();
    private readonly List<TrackedPlane> _updated = new();
    private readonly List<TrackedPlane> _removed = new();
    private readonly List<TrackedPlane> _resetRemoved = new();

    /// <summary>The template copied for each plane, usually prefabs/TrackedPlane.</summary>
    public SceneObject? PlanePrefab { get; set; }

    public PlaneDetectionMode DetectionMode { get; set; } = PlaneDetectionMode.Horizontal;

    /// <summary>The planes it currently tracks.</summary>
    public IReadOnlyList<TrackedPlane> Trackables => _planes;

    /// <summary>Fired in a frame in which planes were added, changed or removed.</summary>
    public event Action<PlanesChanged>? PlanesChanged;

    protected override void OnCreated() => XRDevice.Of(World)?.Register(this);

    protected override void OnDestroyed()
    {
        XRDevice.Of(World)?.Unregister(this);
        foreach (var p in _planes)
            if (p != null) Destroy(p.SceneObject);
        _planes.Clear();
    }

    /// <summary>Mirrors the device's found surfaces into plane objects (called by the device while enabled).</summary>
    internal void Sync(PlaneDiscovery discovery, AROrigin? origin)
    {
        _added.Clear();
        _updated.Clear();
        _removed.Clear();
        for (int i = 0; i < _resetRemoved.Count; i++) _removed.Add(_resetRemoved[i]);
        _resetRemoved.Clear();
        for (int i = _planes.Count - 1; i >= 0; i--)
            if (_planes[i] == null) _planes.RemoveAt(i); // its scene went
        var surfaces = discovery.Surfaces;
        for (int s = 0; s < surfaces.Count; s++)
        {
            var surface = surfaces[s];
            var plane = Find(surface.Id);
            if (!surface.Discovered)
            {
                if (plane != null) Remove(plane); // the session was reset
                continue;
            }
            if (!Wants(surface.Quad.DetectAs)) continue;
            if (plane == null)
            {
                plane = Create(surface, origin);
                _planes.Add(plane);
                _added.Add(plane);
            }
            else if (plane.SyncedVersion != surface.Version) _updated.Add(plane);
            else continue;
            Refresh(plane, surface);
        }
        Report();
    }

    /// <summary>
    /// Removes every plane (a session reset). The removals go out with the next frame's report, so a reset asked
    /// for after this frame's report does not make a second one.
    /// </summary>
    internal void Clear()
    {
        for (int i = _planes.Count - 1; i >= 0; i--)
        {
            var plane = _planes[i];
            if (plane == null) continue;
            _resetRemoved.Add(plane);
            Destroy(plane.SceneObject);
        }
        _planes.Clear();
    }

    private void Report()
    {
        if (_added.Count + _updated.Count + _removed.Count == 0) return;
        PlanesChanged?.Invoke(new PlanesChanged(_added, _updated, _removed));
    }

    private bool Wants(PlaneAlignment alignment) => alignment switch
    {
        PlaneAlignment.HorizontalUp or PlaneAlignment.HorizontalDown => (DetectionMode & PlaneDetectionMode.Horizontal) != 0,
        PlaneAlignment.Vertical => (DetectionMode & PlaneDetectionMode.Vertical) != 0,
        _ => false,
    };

    private TrackedPlane? Find(int id)
    {
        foreach (var p in _planes)
            if (p.TrackableId == id) return p;
        return null;
    }

    private void Remove(TrackedPlane plane)
    {
        _planes.Remove(plane);
        _removed.Add(plane);
        Destroy(plane.SceneObject);
    }

    private TrackedPlane Create(SurfaceCoverage surface, AROrigin? origin)
    {
        var parent = origin != null ? origin.TrackablesParent : Transform;
        SceneObject obj;
        if (PlanePrefab != null) obj = World.Copy(PlanePrefab, parent);
        else
        {
            obj = new SceneObject(World, "TrackedPlane");
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        obj.Name = $"{obj.Name} ({surface.Quad.Name})";
        // Without an origin the session's space is the world's: the plane goes to the root of this scene.
        if (origin == null) obj.Transform.SetParent(null, worldPositionStays: false);
        obj.Transform.LocalPosition = surface.Quad.Center;
        obj.Transform.LocalRotation = surface.Quad.Rotation;
        var plane = obj.GetComponent<TrackedPlane>() ?? obj.AddComponent<TrackedPlane>();
        plane.Bind(this, surface.Id, surface.Quad.DetectAs, surface.Quad.Name);
        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Mesh = new Mesh { Name = obj.Name };
        return plane;
    }

    private static void Refresh(TrackedPlane plane, SurfaceCoverage surface)
    {
        plane.SyncedVersion = surface.Version;
        plane.SetBoundary(surface.Boundary);
        var mesh = plane.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh != null) PlaneMesh.Fill(mesh, surface.Boundary);
    }
}
