using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// The floor that one-finger moves slide along when detected planes are not used for that: a box collider moved
/// to where content was set on a plane. It stays disabled except while a finger is on the content (the touch
/// handler switches it), so it never blocks other raycasts.
/// </summary>
public class ARCollider_Movement : Component
{
    /// <summary>Optional visual of the collider, shown while content is set on a plane.</summary>
    public SceneObject? debugVisual;

    /// <summary>The box collider on this object.</summary>
    public Collider? myCollider { get; private set; }

    protected override void OnCreated()
    {
        myCollider = GetComponent<BoxCollider>();
        if (myCollider != null) myCollider.Enabled = false;
        if (debugVisual != null) debugVisual.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        var hub = ARManager.Instance;
        if (hub == null) return;
        hub.OnPlaneSearch += OnPlaneSearch;
        hub.OnPlaneSetup += OnPlaneSetup;
    }

    protected override void OnDestroyed()
    {
        var hub = ARManager.Instance;
        if (hub == null) return;
        hub.OnPlaneSearch -= OnPlaneSearch;
        hub.OnPlaneSetup -= OnPlaneSetup;
    }

    public void SetCollider(bool state)
    {
        if (myCollider != null) myCollider.Enabled = state;
    }

    public void SetPosition(Vector3 newPos) => Transform.Position = newPos;

    private void OnPlaneSearch(Vector3 _hitPosePosition)
    {
        if (debugVisual != null) debugVisual.SetActive(false);
        SetCollider(false);
    }

    private void OnPlaneSetup(Vector3 _hitPosePosition)
    {
        if (debugVisual != null) debugVisual.SetActive(true);
        SetPosition(_hitPosePosition);
    }
}
