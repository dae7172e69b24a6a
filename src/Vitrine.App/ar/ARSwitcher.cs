using System.Numerics;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// Sets a view scene's starting mode (AR or the plain 3D view) and switches between them on request, through
/// the AR state hub. On every mode event it turns the AR machinery on or off and swaps the AR and 3D overlays.
/// </summary>
public class ARSwitcher : Component
{
    /// <summary>Start in AR (true) or in the 3D view (false).</summary>
    public bool startAR = true;

    /// <summary>The interface shown in AR.</summary>
    public SceneObject? overlayAR;

    /// <summary>The interface shown in the 3D view.</summary>
    public SceneObject? overlay3D;

    protected override void OnEnabled()
    {
        var hub = ARManager.Instance;
        if (hub != null) hub.ARStatus += OnARStatus;
    }

    protected override void OnDisabled()
    {
        var hub = ARManager.Instance;
        if (hub != null) hub.ARStatus -= OnARStatus;
    }

    protected override void OnFirstFrame()
    {
        var hub = ARManager.Instance;
        if (hub == null) return;
        // Forcing the opposite flag first makes the hub's ActivateAR always run, whatever mode it was left in.
        hub.isAR = !startAR;
        ActivateAR(startAR);
        if (!startAR) hub.Fire_PlaceContent(Vector3.Zero);
    }

    /// <summary>The target of the interface's AR/3D switch: requests AR (true) or the 3D view (false).</summary>
    public void ActivateAR(bool _value)
    {
        var hub = ARManager.Instance;
        if (hub == null || _value == hub.isAR) return;
        hub.ActivateAR(_value);
        if (!_value && !hub.isContentPlaced) hub.Fire_PlaceContent(Vector3.Zero);
    }

    public void OnARStatus(bool value)
    {
        ToggleARSystem(value);
        overlay3D?.SetActive(!value);
        overlayAR?.SetActive(value);
    }

    private void ToggleARSystem(bool value)
    {
        var session = World.FindFirst<ARSession>();
        if (session != null)
        {
            session.Enabled = value;
            SetEnabled(session.SceneObject.GetComponent<SessionInput>(), value);
        }
        var origin = World.FindFirst<AROrigin>();
        if (origin != null)
        {
            origin.Enabled = value;
            SetEnabled(origin.SceneObject.GetComponent<ARAutomaticPlanePlacement>(), value);
        }
        var cam = World.MainCamera;
        if (cam != null)
        {
            SetEnabled(cam.SceneObject.GetComponent<DevicePoseDriver>(), value);
            SetEnabled(cam.SceneObject.GetComponent<CameraImageBackground>(), value);
        }
    }

    private static void SetEnabled(Component? component, bool value)
    {
        if (component != null) component.Enabled = value;
    }
}
