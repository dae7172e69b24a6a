using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>Shows one marker object while the floor is searched for and found; hides it once content is set or placed.</summary>
public class MarkerController : Component
{
    public SceneObject? obj;

    private ARManager? _hub;

    protected override void OnCreated()
    {
        _hub = ARManager.Instance;
        if (_hub == null) return;
        _hub.OnPlaneSearch += Show;
        _hub.OnPlaneFound += Show;
        _hub.OnPlaneSetup += Hide;
        _hub.PlaceContent += Hide;
    }

    protected override void OnDestroyed()
    {
        if (_hub == null) return;
        _hub.OnPlaneSearch -= Show;
        _hub.OnPlaneFound -= Show;
        _hub.OnPlaneSetup -= Hide;
        _hub.PlaceContent -= Hide;
    }

    private void Show(Vector3 p) => obj?.SetActive(true);

    private void Hide(Vector3 p) => obj?.SetActive(false);
}
