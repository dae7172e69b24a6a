using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// The instruction panel of the plane search: animator triggers "search" and "touch" as the floor is looked
/// for and found; the panel (the first child of this object) goes once content is set or placed, and shows
/// only in AR.
/// </summary>
public class InstructionController : Component
{
    public Animator? rootAnimator;

    private ARManager? _hub;

    private SceneObject? Panel => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;

    protected override void OnCreated()
    {
        _hub = ARManager.Instance;
        if (_hub == null) return;
        _hub.OnPlaneSearch += OnPlaneSearch;
        _hub.OnPlaneFound += OnPlaneFound;
        _hub.OnPlaneSetup += OnPlaneSetup;
        _hub.PlaceContent += PlaceContent;
        _hub.ARStatus += OnARStatus;
    }

    protected override void OnDestroyed()
    {
        if (_hub == null) return;
        _hub.OnPlaneSearch -= OnPlaneSearch;
        _hub.OnPlaneFound -= OnPlaneFound;
        _hub.OnPlaneSetup -= OnPlaneSetup;
        _hub.PlaceContent -= PlaceContent;
        _hub.ARStatus -= OnARStatus;
    }

    // The animator keeps a trigger until a transition uses it; clearing the other one keeps a stale "search"
    // from flipping the panel back once the floor has been found.
    private void OnPlaneSearch(Vector3 p) => SetTrigger("search", "touch");

    private void OnPlaneFound(Vector3 p) => SetTrigger("touch", "search");

    private void SetTrigger(string set, string clear)
    {
        if (rootAnimator == null) return;
        rootAnimator.ResetTrigger(clear);
        rootAnimator.SetTrigger(set);
    }

    private void OnPlaneSetup(Vector3 p) => Panel?.SetActive(false);

    private void PlaceContent(Vector3 p) => Panel?.SetActive(false);

    private void OnARStatus(bool value) => Panel?.SetActive(value);
}
