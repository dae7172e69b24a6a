using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Testing;

namespace Vitrine.XR.Tests;

/// <summary>
/// A world on a temporary asset folder holding the shipped room, posters and AR templates, with the AR device
/// installed, stepped at 1/60 s, its log captured. <see cref="LoadRig"/> puts the shipped AR rig in it.
/// </summary>
public sealed class XRTestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    private readonly TempAssets _folder = new("xr-tests");

    public string Root => _folder.Root;

    public XRTestWorld(XROptions? options = null, bool install = true)
    {
        _folder.CopyShippedAssets();
        World = new World(_folder.WorldOptions());
        World.Log.AddSink(Log);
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

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>The screen point at a viewport point of the AR camera.</summary>
    public Vector2 Screen(float vx, float vy)
    {
        var p = Camera.ViewportToScreenPoint(new Vector3(vx, vy, 0f));
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => _folder.Dispose();
}
