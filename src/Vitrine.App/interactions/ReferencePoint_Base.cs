using System.Numerics;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// An invisible anchor on the model for one screen button. At each scene check it attaches its area's button
/// (the kind's <see cref="OnSceneCheck"/>); after every frame's work it decides whether the button may be seen:
/// the camera must look at the point from the right side (the facing value, the dot product of the camera's and
/// the point's forward directions, within <see cref="minValue"/>..<see cref="maxValue"/>), the point must lie
/// at least half a metre ahead of the camera, and the registry's master switch must be on. With <see cref="useAlpha"/> it also dims
/// the button while the facing value is outside the alpha limits.
/// The registry must already exist when a point is created: it lives in the view scene, loaded first.
/// </summary>
public class ReferencePoint_Base : Component
{
    /// <summary>How far ahead of the camera, in metres along its view direction, the point must lie for its button to show.</summary>
    public const float MinForward = 0.5f;

    public Camera? cam { get; protected set; }

    public float maxValue = 1.1f;
    public float minValue = -1.1f;

    public bool isVisible { get; protected set; }
    public bool isAlpha { get; protected set; }
    public bool alphaCheck { get; protected set; }

    public bool useAlpha;

    /// <summary>Upper limit (exclusive) of the facing value for full strength.</summary>
    public float maxValueAlpha = -1f;

    /// <summary>Lower limit (exclusive) of the facing value for full strength.</summary>
    public float minValueAlpha = 1f;

    /// <summary>Never send a hide: once shown, the button keeps its state when the point fails the test.</summary>
    public bool neverDesactive;

    private ButtonOn3DPosition? _registry;

    protected override void OnCreated()
    {
        _registry = ButtonOn3DPosition.instance;
        if (_registry != null) _registry.OnSceneCheck_End += OnSceneCheck;
    }

    protected override void OnFirstFrame()
    {
        cam = World.FindFirst<ARCamera>(includeInactive: true)?.Camera;
    }

    protected override void OnFrame()
    {
        if (useAlpha) CheckAlpha();
    }

    protected override void OnAfterFrame()
    {
        if (cam == null) return;
        if (PassesVisibilityTest()) SetVisibility(true);
        else if (!neverDesactive) SetVisibility(false);
    }

    protected override void OnDestroyed()
    {
        if (_registry != null) _registry.OnSceneCheck_End -= OnSceneCheck;
    }

    /// <summary>The camera's forward direction against the point's: 1 looking along it, -1 looking against it.</summary>
    public float FacingValue() => cam == null ? 0f : Vector3.Dot(cam.Transform.Forward, Transform.Forward);

    private bool PassesVisibilityTest()
    {
        float facing = FacingValue();
        if (facing < minValue || facing > maxValue) return false;
        // Measured from the camera, not from the world origin: a visitor who walks round to the back of the
        // model still has its points ahead of them.
        var ahead = cam!.Transform.InverseTransformDirection(Transform.Position - cam.Transform.Position);
        if (ahead.Z < MinForward) return false;
        var registry = ButtonOn3DPosition.instance;
        return registry != null && registry.canShow;
    }

    /// <summary>Attaches the point's button; the kinds name their area.</summary>
    public virtual void OnSceneCheck()
    {
    }

    public virtual void SetVisibility(bool isVisible) => this.isVisible = isVisible;

    /// <summary>Full strength while the facing value is strictly between the alpha limits.</summary>
    public virtual void CheckAlpha()
    {
        float facing = FacingValue();
        alphaCheck = minValueAlpha < facing && facing < maxValueAlpha;
        if (isAlpha != alphaCheck) isAlpha = alphaCheck;
    }
}
