using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>Shows one set of objects in AR and another in the 3D view; follows the mode events only.</summary>
public class ARSwitcherObjectListener : Component
{
    /// <summary>Active only in AR.</summary>
    public SceneObject?[] useOnAR = [];

    /// <summary>Active only in the 3D view.</summary>
    public SceneObject?[] notOnAR = [];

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

    public void OnARStatus(bool value)
    {
        foreach (var o in useOnAR) o?.SetActive(value);
        foreach (var o in notOnAR) o?.SetActive(!value);
    }
}
