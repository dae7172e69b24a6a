using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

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
    public string Root { get; }

    public XRTestWorld(XROptions? options = null, bool install = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "vitrine-xr-tests", Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(Root, "assets");
        CopyTree(Path.Combine(AppContext.BaseDirectory, "assets"), assets);
        World = new World(new WorldOptions
        {
            AssetRoot = assets,
            DataDirectory = Path.Combine(Root, "data"),
            PreferencesFile = Path.Combine(Root, "config", "preferences.json"),
        });
        World.Log.AddSink(Log);
        if (install) World.Install(new XRModule(options));
    }

    public XRDevice Device => XRDevice.Of(World)!;

    public SceneObject? Rig { get; private set; }
    public ARSession Session => Rig!.GetComponentInChildren<ARSession>(true)!;
    public AROrigin Origin => Rig!.GetComponentInChildren<AROrigin>(true)!;
    public Camera Camera => Origin.Camera!;
    public ARPlaneDetector Detector => Rig!.GetComponentInChildren<ARPlaneDetector>(true)!;
    public ARRaycastService Raycaster => Rig!.GetComponentInChildren<ARRaycastService>(true)!;
    public ARTrackedImageService Images => Rig!.GetComponentInChildren<ARTrackedImageService>(true)!;

    /// <summary>Copies the shipped AR rig into the world.</summary>
    public SceneObject LoadRig()
    {
        Rig = World.Instantiate(World.SceneFiles.LoadTemplate("prefabs/ARRig"));
        return Rig;
    }

    /// <summary>The rig, with the session stepped until it tracks.</summary>
    public SceneObject LoadRigTracking()
    {
        LoadRig();
        for (int i = 0; i < 120 && ARSession.State != ARSessionState.SessionTracking; i++) Step();
        Assert.Equal(ARSessionState.SessionTracking, ARSession.State);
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

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
