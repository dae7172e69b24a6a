using System.Numerics;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// Finds the floor in front of the visitor and sets the content on it. Until content is set it casts from the
/// view centre against detected planes every frame and works out a point one metre ahead of the camera at the
/// hit plane's height. Automatic mode sets the content there at the first hit; confirmation mode reports the
/// search and found stages to the AR state hub, shows a marker, and waits for <see cref="Setup"/> (a button).
/// Once content is set, every detected plane is drawn invisible.
/// </summary>
public class ARAutomaticPlanePlacement : Component
{
    /// <summary>Placement marker shown at the placement point in confirmation mode.</summary>
    public SceneObject? marcador;

    /// <summary>Activated when the content is set.</summary>
    public SceneObject?[] objectsToActivate = [];

    /// <summary>Shared result list of the raycasts (only the first hit is read).</summary>
    private readonly List<PlaneHit> _hits = [];

    private ARRaycastService? raycastService;

    /// <summary>Viewport point of the screen centre.</summary>
    public Vector3 camCenterVec = new(0.5f, 0.5f, 0);

    private Vector3 camWorldCenterVec;
    private Camera? cam;

    /// <summary>Content has been set: the search has ended.</summary>
    public bool isSetup { get; private set; }

    /// <summary>True: automatic mode; false: confirmation mode.</summary>
    public bool isAutomaticPlacement;

    private Pose hitPose;

    /// <summary>The last placement point.</summary>
    public Vector3 startingPos { get; private set; }

    /// <summary>Given back to the plane template when this component goes; its own material when unset.</summary>
    public Material? defaultMat;

    /// <summary>Makes plane visuals invisible.</summary>
    public Material? invisibleMat;

    /// <summary>The AR scene's plane detector.</summary>
    public PlaneDetector? planeDetector;

    // The template's renderer and material as found, so the restore works even if the detector goes first.
    private MeshRenderer? _templateRenderer;
    private Material? _templateMaterial;

    protected override void OnEnabled()
    {
        raycastService = GetComponent<ARRaycastService>();
        cam = World.MainCamera;
        marcador?.SetActive(false);
        isSetup = false;
        if (_templateRenderer == null)
        {
            _templateRenderer = planeDetector?.PlanePrefab?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            _templateMaterial = _templateRenderer?.Material;
        }
        var hub = ARManager.Instance;
        if (hub != null) hub.OnPlaneSetup += OnPlaneSetup;
    }

    protected override void OnDisabled()
    {
        var hub = ARManager.Instance;
        if (hub != null) hub.OnPlaneSetup -= OnPlaneSetup;
    }

    protected override void OnDestroyed()
    {
        if (_templateRenderer != null) _templateRenderer.Material = defaultMat ?? _templateMaterial;
    }

    protected override void OnFrame()
    {
        if (!isSetup) CheckAndSetupObjectOnPlane();
    }

    private void CheckAndSetupObjectOnPlane()
    {
        var hub = ARManager.Instance;
        if (cam == null || raycastService == null || hub == null) return;
        camWorldCenterVec = cam.ViewportToScreenPoint(camCenterVec);
        var hit = raycastService.Raycast(new Vector2(camWorldCenterVec.X, camWorldCenterVec.Y), _hits) && _hits.Count > 0;
        if (!isAutomaticPlacement)
        {
            if (!hit)
            {
                hub.Fire_OnPlaneSearch(Vector3.Zero);
                return;
            }
            ComputeStartingPos();
            hub.Fire_OnPlaneFound(startingPos);
            if (marcador != null)
            {
                marcador.SetActive(true);
                marcador.Transform.Position = startingPos;
            }
            return;
        }
        if (!hit) return;
        ComputeStartingPos();
        hub.Fire_OnPlaneSetup(startingPos);
        isSetup = true;
        ActivateObjects();
    }

    private void ComputeStartingPos()
    {
        hitPose = _hits[0].Pose;
        startingPos = FloorAhead.Point(cam!.Transform, hitPose.Position.Y);
    }

    /// <summary>Confirms the placement (wired to a button). Before any plane was found it places at the origin.</summary>
    public void Setup()
    {
        ARManager.Instance?.Fire_OnPlaneSetup(startingPos);
        ActivateObjects();
    }

    private void ActivateObjects()
    {
        foreach (var o in objectsToActivate) o?.SetActive(true);
    }

    private void OnPlaneSetup(Vector3 _hit)
    {
        isSetup = true;
        if (invisibleMat == null) return;
        if (_templateRenderer != null) _templateRenderer.Material = invisibleMat;
        if (planeDetector == null) return;
        var planes = planeDetector.Trackables;
        for (int i = 0; i < planes.Count; i++)
        {
            var renderer = planes[i]?.GetComponentInChildren<MeshRenderer>();
            if (renderer != null) renderer.Material = invisibleMat;
        }
    }
}
