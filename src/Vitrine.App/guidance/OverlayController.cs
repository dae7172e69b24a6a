using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// An overlay attached to the floor marker while the floor is found, kept upright (never tilted forward or
/// back); it goes once content is set or placed.
/// </summary>
public class OverlayController : Component
{
    public SceneObject? obj;
    public SceneObject? overlay;

    /// <summary>The marker transform the overlay is attached to.</summary>
    public Transform? markerParent;

    private ARManager? _hub;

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
            overlay.Transform.SetParent(markerParent, worldPositionStays: false);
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
        if (e.X == 0) return;
        markerParent.EulerAngles = new Vector3(0, e.Y, e.Z);
    }
}
