using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Keeps a world-space canvas enabled only in AR, and turns it gradually towards the camera about the vertical.
/// </summary>
public class ARCanvasController : Component
{
    /// <summary>Share of the remaining turn covered per second of frame time.</summary>
    private const float TurnRate = 0.95f;

    /// <summary>The main camera, taken before the first frame.</summary>
    public Camera? cam;

    private Canvas? _canvas;

    protected override void OnCreated() => _canvas = GetComponent<Canvas>();

    protected override void OnFirstFrame()
    {
        cam = World.MainCamera;
        if (_canvas != null) _canvas.WorldCamera = cam;
    }

    protected override void OnEnabled()
    {
        ShowForMode();
        var hub = ARManager.Instance;
        if (hub != null) hub.ARStatus += OnARChange;
    }

    protected override void OnDisabled()
    {
        var hub = ARManager.Instance;
        if (hub != null) hub.ARStatus -= OnARChange;
    }

    public void OnARChange(bool value) => ShowForMode();

    // The hub sets its flag before firing, so reading it equals the event's value.
    private void ShowForMode()
    {
        if (_canvas != null) _canvas.Enabled = ARManager.Instance?.isAR ?? false;
    }

    protected override void OnFrame()
    {
        if (cam == null) return;
        var toCamera = cam.Transform.Position - Transform.Position;
        toCamera.Y = 0;
        // Straight above or below there is no horizontal direction to face.
        if (toCamera.LengthSquared() < 1e-10f) return;
        var target = Rotations.LookRotation(toCamera, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, World.Time.DeltaTime * TurnRate);
    }
}
