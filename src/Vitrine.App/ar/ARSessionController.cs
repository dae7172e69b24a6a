using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Routines;
using Vitrine.Engine.UI;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// The floor placement of the ground-plane scene. While nothing is placed it casts a ray from the view centre
/// against the detected planes every frame and keeps a placement indicator lying on the nearest hit. A touch that
/// lands on a plane while the indicator is shown fixes the indicator's pose as the AR world origin, loads the chosen
/// content scene ("ARSceneToLoad", consumed) through the scene controller, stops plane detection, hides the planes
/// and the indicator, and reports the touch to the ground-plane controller.
/// </summary>
public class ARSessionController : Component
{
    /// <summary>The indicator template, copied once before the first frame.</summary>
    public SceneObject? placementIndicator;

    /// <summary>Shown once content is placed; hidden again when this controller is disabled.</summary>
    public SceneObject?[] objectsToActivate = [];

    /// <summary>Layers the camera renders in every state.</summary>
    public LayerMask baseMask;

    /// <summary>The indicator's layers: hidden until the flow is ready, then the only layers shown beside <see cref="baseMask"/>.</summary>
    public LayerMask indicatorMask;

    public ARRaycastService? arRaycaster;
    public PlaneDetector? planeDetector;

    /// <summary>The AR camera; found at creation when the scene sets none.</summary>
    public Camera? cam;

    public SceneObject? indicator { get; private set; }

    /// <summary>Content has been placed: the indicator and the placement touch are off.</summary>
    public bool isGPActive { get; private set; }

    /// <summary>One result buffer for every raycast of the class, reused each frame so raycasts allocate nothing.</summary>
    private readonly List<PlaneHit> hits = new(8);

    private Vector3 camCenterVec = new(0.5f, 0.5f, 0f);
    private Vector3 camWorldCenterVec;

    /// <summary>The nearest hit pose at the view centre in the last frame that had one.</summary>
    public Pose placementPose { get; private set; }

    protected override void OnCreated()
    {
        arRaycaster ??= World.FindFirst<ARRaycastService>();
        planeDetector ??= World.FindFirst<PlaneDetector>();
        if (cam == null) cam = World.FindFirst<ARCamera>()?.Camera;
        if (cam == null) cam = World.FindFirst<Camera>();
        OnSetReady(false);
    }

    protected override void OnFirstFrame() => StartRoutine(StartScanning());

    private IEnumerator<object?> StartScanning()
    {
        isGPActive = false;
        var groundPlane = ARController_GP.instance;
        // Never removed: the handler ignores calls once this controller is gone.
        if (groundPlane != null) groundPlane.OnSetReady += OnSetReady;
        if (placementIndicator != null) indicator = World.Copy(placementIndicator, Vector3.Zero, Quaternion.Identity);
        yield return WaitForEndOfFrame.Instance;
        groundPlane = ARController_GP.instance;
        if (groundPlane == null) yield break;
        groundPlane.FireSetReady(true);
        groundPlane.FireScanStart();
    }

    protected override void OnFrame()
    {
        if (isGPActive || cam == null || arRaycaster == null) return;

        camWorldCenterVec = cam.ViewportToScreenPoint(camCenterVec);
        if (arRaycaster.Raycast(new Vector2(camWorldCenterVec.X, camWorldCenterVec.Y), hits, PlaneHitKind.PlaneWithinPolygon))
        {
            placementPose = hits[0].Pose;
            if (indicator != null)
            {
                if (!indicator.ActiveSelf) indicator.SetActive(true);
                indicator.Transform.SetPositionAndRotation(placementPose.Position, placementPose.Rotation);
            }
            var groundPlane = ARController_GP.instance;
            if (groundPlane != null) groundPlane.FireSurfaceDetected();
        }
        else if (indicator != null && indicator.ActiveSelf) indicator.SetActive(false);

        if (TryGetTouchPosition(out var touchPosition) && !TouchIsOverInterface() &&
            arRaycaster.Raycast(touchPosition, hits, PlaneHitKind.PlaneWithinPolygon) && !isGPActive)
            OnIndicatorTouch();
    }

    protected override void OnDisabled()
    {
        foreach (var obj in objectsToActivate)
            if (obj != null) obj.SetActive(false);
    }

    /// <summary>Activates or deactivates the object of every plane the detector tracks now.</summary>
    public void SetAllPlanesActive(bool value)
    {
        if (planeDetector == null) return;
        var planes = planeDetector.Trackables;
        for (int i = 0; i < planes.Count; i++)
            if (planes[i] != null) planes[i].SceneObject.SetActive(value);
    }

    /// <summary>
    /// For interface controls: false resumes the indicator and the placement touch (planes already found still take
    /// the touch), without turning detection back on or showing the planes.
    /// </summary>
    public void SetEnable(bool value) => isGPActive = value;

    private void OnSetReady(bool isReady)
    {
        if (IsDestroyed || cam == null) return;
        cam.CullingMask = baseMask | (isReady ? indicatorMask : ~indicatorMask);
    }

    private void OnIndicatorTouch()
    {
        if (indicator == null || !indicator.ActiveSelf) return;
        if (planeDetector != null) planeDetector.Enabled = false;
        isGPActive = true;

        var groundPlane = ARController_GP.instance;
        if (groundPlane != null)
        {
            groundPlane.SetWorldOriginPos(indicator.Transform.Position);
            groundPlane.SetWorldOriginRot(indicator.Transform.Rotation);
        }

        var prefs = World.Preferences;
        if (prefs.HasKey(PublicConstants.key_ARSceneToLoad))
        {
            int scene = prefs.GetInt(PublicConstants.key_ARSceneToLoad);
            World.Log.Debug("OnIndicatorTouch " + scene);
            var scenes = SceneController.instance;
            if (scenes != null) scenes.FireLoadSceneAdtv(scene);
            prefs.DeleteKey(PublicConstants.key_ARSceneToLoad);
        }

        foreach (var obj in objectsToActivate)
            if (obj != null) obj.SetActive(true);
        indicator.SetActive(false);
        SetAllPlanesActive(false);
        if (groundPlane != null) groundPlane.FireUserTouch();
    }

    private bool TryGetTouchPosition(out Vector2 touchPosition)
    {
        var input = World.Input;
        if (input.TouchCount <= 0)
        {
            touchPosition = Vector2.Zero;
            return false;
        }
        touchPosition = input.GetTouch(0).Position;
        return true;
    }

    // A press on a button over the floor is the button's, not a placement (the Menu button would otherwise use up
    // the chosen exhibit, and a scan-again button would place at once where the indicator stood).
    private bool TouchIsOverInterface()
    {
        var ui = UISystem.Of(World);
        return ui != null && ui.IsPointerOverInterface(World.Input.GetTouch(0).FingerId);
    }
}
