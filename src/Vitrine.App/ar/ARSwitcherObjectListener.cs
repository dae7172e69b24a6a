using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Shows one set of objects in AR and another in the 3D view, and a third in AR only once content stands on the
/// floor (hidden again while the floor is searched for); follows the hub's events only.
/// </summary>
public class ARSwitcherObjectListener : Component
{
    /// <summary>Active only in AR.</summary>
    public SceneObject?[] useOnAR = [];

    /// <summary>Active only in the 3D view.</summary>
    public SceneObject?[] notOnAR = [];

    /// <summary>Active only in AR with content set on the floor (controls for placed content, say).</summary>
    public SceneObject?[] useOnARWhenPlaced = [];

    private bool _ar;

    protected override void OnEnabled()
    {
        ShowPlacedOnes();
        var hub = ARManager.Instance;
        if (hub == null) return;
        hub.ARStatus += OnARStatus;
        hub.OnPlaneSearch += OnPlacement;
        hub.OnPlaneSetup += OnPlacement;
    }

    protected override void OnDisabled()
    {
        var hub = ARManager.Instance;
        if (hub == null) return;
        hub.ARStatus -= OnARStatus;
        hub.OnPlaneSearch -= OnPlacement;
        hub.OnPlaneSetup -= OnPlacement;
    }

    public void OnARStatus(bool value)
    {
        _ar = value;
        foreach (var o in useOnAR) o?.SetActive(value);
        foreach (var o in notOnAR) o?.SetActive(!value);
        ShowPlacedOnes();
    }

    // Content set, or a floor search (entering AR starts one): the hub has already noted whether content stands.
    private void OnPlacement(Vector3 _) => ShowPlacedOnes();

    private void ShowPlacedOnes()
    {
        bool show = _ar && ARManager.Instance?.isContentPlaced == true;
        foreach (var o in useOnARWhenPlaced) o?.SetActive(show);
    }
}
