using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// An overlay attached to the floor marker while the floor is found, kept upright (never tilted forward or
/// back); it goes once content is set or placed. Where the marker lies low on the screen (the device held level)
/// the overlay is lifted along the view so it shows above <see cref="keepAbove"/> instead of behind it.
/// </summary>
public class OverlayController : Component
{
    public SceneObject? obj;
    public SceneObject? overlay;

    /// <summary>The marker transform the overlay is attached to.</summary>
    public Transform? markerParent;

    /// <summary>Interface along the bottom the overlay must not fall behind (its top edge counts). May be unset.</summary>
    public Vitrine.Engine.UI.ScreenRect? keepAbove;

    /// <summary>The room kept between the overlay's point and the top of <see cref="keepAbove"/>, as a share of the screen's height.</summary>
    public float clearance = 0.08f;

    private ARManager? _hub;
    private Vector3 _restLocal;
    private bool _attached;

    protected override void OnCreated()
    {
        _hub = ARManager.Instance;
        if (_hub != null)
        {
            _hub.OnPlaneSearch += OnPlaneSearch;
            _hub.OnPlaneFound += OnPlaneFound;
            _hub.OnPlaneSetup += Hide;
            _hub.PlaceContent += Hide;
        }
        overlay?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_hub == null) return;
        _hub.OnPlaneSearch -= OnPlaneSearch;
        _hub.OnPlaneFound -= OnPlaneFound;
        _hub.OnPlaneSetup -= Hide;
        _hub.PlaceContent -= Hide;
    }

    private void OnPlaneSearch(Vector3 p) => obj?.SetActive(true);

    private void OnPlaneFound(Vector3 p)
    {
        obj?.SetActive(true);
        if (overlay == null) return;
        overlay.SetActive(true);
        if (markerParent != null && overlay.Transform.Parent != markerParent)
        {
            overlay.Transform.SetParent(markerParent, worldPositionStays: false);
            _restLocal = overlay.Transform.LocalPosition;
            _attached = true;
        }
    }

    private void Hide(Vector3 p)
    {
        overlay?.SetActive(false);
        obj?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (markerParent == null) return;
        var e = markerParent.EulerAngles;
        if (e.X != 0) markerParent.EulerAngles = new Vector3(0, e.Y, e.Z);
        KeepInSight();
    }

    // The camera's view of the overlay at its resting place on the marker; lifted to the lowest point it may take.
    private void KeepInSight()
    {
        if (!_attached || overlay == null || !overlay.ActiveInHierarchy) return;
        var t = overlay.Transform;
        t.LocalPosition = _restLocal;
        var camera = World.MainCamera;
        if (keepAbove == null || camera == null || !keepAbove.SceneObject.ActiveInHierarchy) return;
        var p = camera.WorldToScreenPoint(t.Position);
        float lowest = keepAbove.ScreenBounds.YMax + clearance * World.Screen.Height;
        if (p.Z <= camera.NearClipPlane || p.Y >= lowest) return;
        t.Position = camera.ScreenToWorldPoint(new Vector3(p.X, lowest, p.Z));
    }
}
