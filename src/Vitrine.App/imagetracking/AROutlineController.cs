using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>The outline that frames the camera view while no poster is found: fades out when a target is found and back in when it is lost.</summary>
public class AROutlineController : Component
{
    public CanvasGroupFader? fader { get; private set; }

    private ARController_IT? _controller;

    protected override void OnCreated() => fader = GetComponent<CanvasGroupFader>();

    protected override void OnFirstFrame()
    {
        _controller = ARController_IT.instance;
        if (_controller == null) return;
        _controller.OnTrackFound += OnFound;
        _controller.OnTrackLost += OnLost;
    }

    protected override void OnDestroyed()
    {
        if (_controller is null) return;
        _controller.OnTrackFound -= OnFound;
        _controller.OnTrackLost -= OnLost;
    }

    private void OnFound(int categoryIndex, int elementIndex, Transform? trackerTransf)
    {
        if (fader != null) fader.DoFadeOut(false);
    }

    private void OnLost(int categoryIndex, int elementIndex, Transform? trackerTransf)
    {
        if (fader != null) fader.DoFadeIn(false);
    }
}
