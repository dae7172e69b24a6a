using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Testing;

namespace Vitrine.XR.Tests;

/// <summary>
/// The test world (<see cref="TestWorld"/>) holding the shipped room, posters and AR templates, with the AR
/// device installed. <see cref="LoadRig"/> puts the shipped AR rig in it.
/// </summary>
public sealed class XRTestWorld : IDisposable
{
    public const float Frame = TestWorld.Frame;

    private readonly TestWorld _t = new("xr-tests");

    public World World => _t.World;
    public CaptureLogSink Log => _t.Log;

    public string Root => _t.Root;

    public XRTestWorld(XROptions? options = null, bool install = true)
    {
        _t.Folder.CopyShippedAssets("resources/generated/posters", "resources/generated/textures", "models");
        if (install) World.Install(new XRModule(options));
    }

    public XRDevice Device => XRDevice.Of(World)!;

    public SceneObject? Rig { get; private set; }
    public ARSession Session => Rig!.GetComponentInChildren<ARSession>(true)!;
    public AROrigin Origin => Rig!.GetComponentInChildren<AROrigin>(true)!;
    public Camera Camera => Origin.Camera!;
    public PlaneDetector Detector => Rig!.GetComponentInChildren<PlaneDetector>(true)!;
    public ARRaycastService Raycaster => Rig!.GetComponentInChildren<ARRaycastService>(true)!;
    public TrackedImageService Images => Rig!.GetComponentInChildren<TrackedImageService>(true)!;

    /// <summary>Copies the shipped AR rig into the world.</summary>
    public SceneObject LoadRig()
    {
        Rig = World.Copy(World.SceneFiles.LoadTemplate("prefabs/ARRig"));
        return Rig;
    }

    /// <summary>The rig, with the session stepped until it tracks.</summary>
    public SceneObject LoadRigTracking()
    {
        LoadRig();
        for (int i = 0; i < 120 && ARSession.State != SessionState.SessionTracking; i++) Step();
        Assert.Equal(SessionState.SessionTracking, ARSession.State);
        return Rig!;
    }

    public void Step(int frames = 1) => _t.Step(frames);

    public void StepSeconds(float seconds) => _t.StepSeconds(seconds);

    /// <summary>The screen point at a viewport point of the AR camera.</summary>
    public Vector2 Screen(float vx, float vy)
    {
        var p = Camera.ViewportToScreenPoint(new Vector3(vx, vy, 0f));
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => _t.Dispose();
}
