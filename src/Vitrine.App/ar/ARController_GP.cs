using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Shared state of the ground-plane scene: the AR world origin fixed by the placement touch, the model's
/// scale and position as the content handler reports them, readiness, and the events of the flow's stages.
/// It only stores and relays. It lives with its scene; the next ground-plane scene's controller takes
/// <see cref="instance"/> (a destroyed holder counts as absent).
/// </summary>
public class ARController_GP : Component
{
    /// <summary>The current world's ARController_GP (kept in its <see cref="AppState"/>, never cleared: a destroyed one compares equal to none).</summary>
    public static ARController_GP? instance => AppState.Current?.ARController_GP;

    /// <summary>Plane scanning has started.</summary>
    public event GroundPlaneHandler? OnScanStart;
    /// <summary>A plane is under the view centre (every frame while scanning finds one).</summary>
    public event GroundPlaneHandler? OnSurfaceDetected;
    /// <summary>The visitor touched to place content.</summary>
    public event GroundPlaneHandler? OnUserTouch;
    /// <summary>Readiness changed; the argument is the new value.</summary>
    public event ReadyHandler? OnSetReady;

    /// <summary>World position of the placement, metres.</summary>
    public Vector3 arWorldOrigin_Pos { get; private set; }

    /// <summary>World rotation of the placement; all components zero until a placement sets it.</summary>
    public Quaternion arWorldOrigin_Rot { get; private set; }

    /// <summary>The model's scale as a fraction of its zoom range: 0 at the minimum, 1 at the maximum.</summary>
    public float currentModelScalePerc { get; private set; }

    public Vector3 currentModelPosition { get; private set; }

    /// <summary>The ground-plane flow is ready: scanning may begin.</summary>
    public bool isReady { get; private set; }

    protected override void OnCreated()
    {
        var app = AppState.Of(World);
        if (app.ARController_GP == null) app.ARController_GP = this;
        else Destroy(this);
        isReady = false;
    }

    public void FireScanStart() => OnScanStart?.Invoke();

    public void FireSurfaceDetected() => OnSurfaceDetected?.Invoke();

    public void FireUserTouch() => OnUserTouch?.Invoke();

    /// <summary>Sets <see cref="isReady"/> before the subscribers run.</summary>
    public void FireSetReady(bool value)
    {
        isReady = value;
        OnSetReady?.Invoke(value);
    }

    public void SetWorldOriginPos(Vector3 value) => arWorldOrigin_Pos = value;

    public void SetWorldOriginRot(Quaternion value) => arWorldOrigin_Rot = value;

    public void SetCurrentModelScalePerc(float value) => currentModelScalePerc = value;

    public void SetCurrentModelPos(Vector3 value) => currentModelPosition = value;
}
