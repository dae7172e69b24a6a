using System.Numerics;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// A floor marker that, between a search and a setup, stands one metre ahead of the camera on the plane under
/// the view centre, turned with the camera's heading, and shown only while that ray hits a plane. It reports
/// hits and misses to the AR state hub. Several marker models can be switched.
/// </summary>
public class MarkerController_EX : Component
{
    /// <summary>The marker root that is moved and shown.</summary>
    public SceneObject? mainParent;

    /// <summary>Alternative marker models; one is shown at a time.</summary>
    public SceneObject?[] meshes = [];

    private Camera? cam;
    private ARRaycastService? m_RaycastManager;
    private readonly List<PlaneHit> s_Hits = [];

    public Vector3 camCenterVec = new(0.5f, 0.5f, 0);
    private Vector3 camWorldCenterVec;

    /// <summary>The marker follows the floor (between a search and a setup).</summary>
    public bool isShowing { get; private set; }

    public int currentMesh { get; private set; }

    /// <summary>The last frame's ray hit a plane.</summary>
    public bool isPlaneHit { get; private set; }

    private ARManager? _hub;

    protected override void OnCreated()
    {
        cam = World.FindFirst<ARCamera>()?.GetComponent<Camera>();
        m_RaycastManager = World.FindFirst<ARRaycastService>();
        isShowing = false;
        currentMesh = 0;
        mainParent?.SetActive(false);
        foreach (var m in meshes) m?.SetActive(false);
        // The first model is the one shown until a button picks another (all hidden would show nothing).
        if (meshes.Length > 0) meshes[0]?.SetActive(true);
        _hub = ARManager.Instance;
        if (_hub == null) return;
        _hub.OnPlaneSearch += OnPlaneSearch;
        _hub.OnPlaneSetup += OnPlaneSetup;
        _hub.PlaceContent += PlaceContent;
    }

    protected override void OnDestroyed()
    {
        if (_hub == null) return;
        _hub.OnPlaneSearch -= OnPlaneSearch;
        _hub.OnPlaneSetup -= OnPlaneSetup;
        _hub.PlaceContent -= PlaceContent;
    }

    private void OnPlaneSearch(Vector3 p)
    {
        isShowing = true;
        if (mainParent != null) mainParent.Transform.Position = p;
    }

    private void OnPlaneSetup(Vector3 p)
    {
        mainParent?.SetActive(false);
        isShowing = false;
        isPlaneHit = false;
    }

    private void PlaceContent(Vector3 p) => mainParent?.SetActive(false);

    /// <summary>Shows the next marker model, after the last the first.</summary>
    public void ChangeModel()
    {
        if (meshes.Length == 0) return;
        currentMesh = currentMesh + 1 >= meshes.Length ? 0 : currentMesh + 1;
        ShowModel();
    }

    public void SetModel(int index)
    {
        if (meshes.Length == 0) return;
        currentMesh = Math.Clamp(index, 0, meshes.Length - 1);
        ShowModel();
    }

    private void ShowModel()
    {
        foreach (var m in meshes) m?.SetActive(false);
        meshes[currentMesh]?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (cam == null) return;
        if (isShowing) FollowFloor();
        else PlaneHit(false);
        if (mainParent != null)
            mainParent.Transform.Rotation = Rotations.Euler(0, cam.Transform.EulerAngles.Y, 0);
    }

    private void FollowFloor()
    {
        camWorldCenterVec = cam!.ViewportToScreenPoint(camCenterVec);
        var hit = m_RaycastManager != null
            && m_RaycastManager.Raycast(new Vector2(camWorldCenterVec.X, camWorldCenterVec.Y), s_Hits);
        if (!hit || s_Hits.Count == 0)
        {
            PlaneHit(false);
            return;
        }
        if (mainParent != null)
            mainParent.Transform.Position = FloorAhead.Point(cam.Transform, s_Hits[0].Pose.Position.Y);
        PlaneHit(true);
    }

    private void PlaneHit(bool isHit)
    {
        if (isHit == isPlaneHit) return;
        isPlaneHit = isHit;
        mainParent?.SetActive(isHit);
        var hub = ARManager.Instance;
        if (hub == null) return;
        if (isHit) hub.Fire_OnPlaneHit(mainParent?.Transform.Position ?? Vector3.Zero);
        else hub.Fire_OnPlaneMiss();
    }
}
