using System.Numerics;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// Extended tracking: keeps image tracking off until a floor plane is found under the screen centre, showing a
/// scanning hint meanwhile, then shows its objects and lets the image tracking controller start. Sits beside
/// that controller. The scan runs once.
/// </summary>
public class ARExtendedTrackingController : Component
{
    // One result buffer for every instance: a second controller in the same frame overwrites it.
    private readonly List<PlaneHit> hits = new();

    /// <summary>Hidden at creation, shown once the floor is found.</summary>
    public SceneObject[] objectsToActivate = [];

    /// <summary>Optional floor-scanning hint, shown while scanning.</summary>
    public SceneObject? tutoScanGround;

    /// <summary>The camera whose screen centre is tested; unset, the AR camera's.</summary>
    public Camera? cam;

    public ARRaycastService? arRaycaster { get; private set; }
    public bool isScanning { get; private set; }
    public Vector3 camCenterVec { get; } = new(0.5f, 0.5f, 0f);
    public Vector3 camWorldCenterVec { get; private set; }

    protected override void OnCreated()
    {
        arRaycaster = World.FindFirst<ARRaycastService>();
        if (cam == null) cam = World.FindFirst<ARCamera>()?.Camera;
        if (tutoScanGround != null) tutoScanGround.SetActive(false);
        foreach (var o in objectsToActivate)
            if (o != null) o.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        var controller = ARController_IT.instance;
        if (controller != null) controller.FireGroundScanStart();
        isScanning = true;
        if (tutoScanGround != null) tutoScanGround.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (!isScanning || cam == null) return;
        camWorldCenterVec = cam.ViewportToScreenPoint(camCenterVec);
        if (arRaycaster == null) return;
        arRaycaster.Raycast(new Vector2(camWorldCenterVec.X, camWorldCenterVec.Y), hits, PlaneHitKind.PlaneWithinPolygon);
        if (hits.Count == 0) return;
        if (tutoScanGround != null) tutoScanGround.SetActive(false);
        foreach (var o in objectsToActivate)
            if (o != null) o.SetActive(true);
        var controller = ARController_IT.instance;
        if (controller != null) controller.FireGroundFound();
        DeactivateScan();
    }

    public void DeactivateScan()
    {
        isScanning = false;
        if (arRaycaster != null) arRaycaster.Enabled = false;
    }
}
