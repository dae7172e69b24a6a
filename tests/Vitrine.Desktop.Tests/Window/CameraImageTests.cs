using System.Numerics;
using Vitrine.Desktop.Rendering;
using Vitrine.Desktop.Window;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.XR;
using static Vitrine.Desktop.Tests.Pictures;
using EngineColor = Vitrine.Engine.Color;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>
/// The AR camera image in a real window: the room drawn behind the scene through the AR camera, the detected
/// floor drawn by its template's transparent material and drawn anew as it grows, and in the 3D view (camera
/// background off) nothing of the room.
/// </summary>
[Collection(OpensWindows.Name)]
public sealed class CameraImageTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vitrine-desktop-tests", Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly CaptureLogSink _log = new();

    public CameraImageTests()
    {
        var assets = Path.Combine(_root, "assets");
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(assets, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        _world = new World(new WorldOptions
        {
            AssetRoot = assets,
            DataDirectory = Path.Combine(_root, "data"),
            PreferencesFile = Path.Combine(_root, "prefs.json"),
        });
        _world.Log.AddSink(_log);
        _world.Install(new XRModule());
        // The window's screen shape from the start, so the device sees what the window will show.
        _world.Screen.SetSize(360, 640, 140f);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private XRDevice Device => XRDevice.Of(_world)!;

    /// <summary>Turns the device left by a step each frame, so the floor's plane grows while the window runs.</summary>
    private sealed class Turner : Component
    {
        protected override void OnFrame() => XRDevice.Of(World)!.Controller.Turn(-0.4f);
    }

    private sealed class QuadProbe(FrameRenderer renderer) : IRenderLayer
    {
        public int Quads = -1;
        public void Draw(World world) => Quads = renderer.CameraImageQuadCount;
    }

    private (Texture Picture, int Quads) Shoot(string name, int frames, bool vsync)
    {
        var file = Path.Combine(_root, name);
        QuadProbe? probe = null;
        int code = WindowRunner.Run(_world, new WindowOptions
        {
            VSync = vsync,
            ScreenshotFile = file,
            ScreenshotFrame = frames,
            MaxWindowHeight = 640,
            OnStart = r => r.Overlays.Add(probe = new QuadProbe(r)),
        });
        Assert.Equal(WindowRunner.ExitOk, code);
        return (Texture.Decode(File.ReadAllBytes(file))!, probe!.Quads);
    }

    [WindowFact]
    public void In_AR_the_room_is_drawn_behind_the_growing_floor_plane_and_the_3D_view_shows_none_of_it()
    {
        var rig = _world.Copy(_world.SceneFiles.LoadTemplate("prefabs/ARRig"));
        var detector = rig.GetComponentInChildren<PlaneDetector>()!;
        for (int i = 0; i < 240 && detector.Trackables.Count == 0; i++) _world.Step(Step);
        var plane = Assert.Single(detector.Trackables);
        float areaBefore = plane.Size.X * plane.Size.Y;
        int versionBefore = plane.GetComponent<MeshRenderer>()!.Mesh!.Version;
        rig.AddComponent<Turner>();

        var (picture, quads) = Shoot("ar.png", frames: 60, vsync: true);
        var mesh = plane.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.True(mesh.Version > versionBefore && plane.Size.X * plane.Size.Y > areaBefore * 1.1f,
            $"the plane grew while drawn ({areaBefore:0.00} to {plane.Size.X * plane.Size.Y:0.00} m², mesh version {versionBefore} to {mesh.Version})");
        Assert.Equal(Device.Room.Quads.Count, quads);

        // Every floor point on screen is tinted by the plane exactly where the plane's outline now lies.
        var camera = _world.MainCamera!;
        var floor = Device.Room.Surfaces.ToList().FindIndex(q => q.Name == "Floor");
        int inside = 0, outside = 0, wrong = 0;
        for (int y = 10; y < picture.Height; y += 16)
            for (int x = 10; x < picture.Width; x += 16)
            {
                var ray = camera.ScreenPointToRay(new Vector2(x, y));
                if (Device.Room.Raycast(ray.Origin, ray.Direction, 50f, out _, out _) != floor) continue;
                // The rug lies on the floor in its own colours.
                if (Device.Room.Decals.Any(d => d.Raycast(ray.Origin, ray.Direction, 50f, out _, out _))) continue;
                if (plane.Raycast(ray, withinPolygon: true, out _, out _) is var onPlane && onPlane)
                {
                    // Keep off the outline's edge, where a pixel may go either way.
                    bool edge = false;
                    foreach (var (dx, dy) in new[] { (3, 0), (-3, 0), (0, 3), (0, -3) })
                        edge |= !plane.Raycast(camera.ScreenPointToRay(new Vector2(x + dx, y + dy)), true, out _, out _);
                    if (edge) continue;
                }
                var seen = AtScreen(picture, x, y);
                bool tinted = seen.B > seen.R; // the bare floor is warm wood, redder than it is blue
                if (onPlane) inside++; else outside++;
                if (tinted != onPlane) wrong++;
            }
        Assert.True(inside > 30 && outside > 5, $"the view holds plane and bare floor ({inside} in, {outside} out)");
        Assert.True(wrong <= (inside + outside) / 50, $"{wrong} of {inside + outside} floor points disagree with the plane's outline");

        // The room's far wall at the top of the view, its own colour, not the camera's background.
        var wall = new EngineColor(0xE9 / 255f, 0xE5 / 255f, 0xDC / 255f);
        var top = AtScreen(picture, picture.Width / 2f, picture.Height - 4);
        Assert.False(Near(top, camera.BackgroundColor, 0.1f), $"the room covers the background, got {top}");
        Assert.True(top.R > 0.6f && top.R >= top.B, $"a wall of the room, got {top}");

        // The 3D view: the camera background switched off shows the camera's colour and no room; the planes stay scene objects.
        rig.GetComponentInChildren<CameraImageBackground>()!.Enabled = false;
        var (view3D, quads3D) = Shoot("3d.png", frames: 3, vsync: false);
        Assert.Equal(0, quads3D);
        var (count, _) = Find(view3D, wall, 0.1f);
        Assert.Equal(0, count);
        Assert.True(Near(AtScreen(view3D, 4, view3D.Height - 4), camera.BackgroundColor), "the camera's background colour");
        Assert.True(!_log.Entries.Any(e => e.Level >= LogLevel.Warning), string.Join(" | ", _log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
    }
}
