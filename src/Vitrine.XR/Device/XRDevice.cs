using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// The simulated phone: its pose in the room, its AR session, and what its camera finds. Once a frame, before
/// the components' per-frame steps, it takes the replay's device pose if one came, advances the session state,
/// moves the AR camera with the tracked pose, finds planes and tracks the posters, and sends the change reports.
/// The components of this assembly register with it; it is reached through <see cref="Of"/>.
/// The room (its furniture models and textures) is read on a worker thread from the moment the device is
/// installed, since a scene without AR (the menu) never shows it: the first thing that needs it (the session's
/// first frame, the camera image, the keys that move the device) takes it over, waiting for the rest of the
/// read if it is not done, and logs what was wrong with the file then, on the main thread.
/// </summary>
public sealed class XRDevice : IFrameSystem
{
    private readonly World _world;
    private readonly SessionMachine _session;
    private PlaneDiscovery? _discovery;
    private RoomLayout? _room;
    private Task<(RoomLayout Room, List<string> Problems)>? _roomReading;
    private readonly DeviceController _controller = new();
    private Pose _trackedPose;
    private readonly Random _jitter;
    private readonly DeviceComponents _components = new();
    // The registry's lists the frame reads, taken once.
    private readonly List<ARSession> _sessions;
    private readonly List<SessionInput> _inputs;
    private readonly List<AROrigin> _origins;
    private readonly List<ARCamera> _cameras;
    private readonly List<DevicePoseDriver> _poseDrivers;
    private readonly List<CameraImageBackground> _backgrounds;
    private readonly List<PlaneDetector> _detectors;
    private readonly List<TrackedImageService> _imageServices;

    internal XRDevice(World world, XROptions options)
    {
        _world = world;
        Options = options;
        _session = new SessionMachine(options);
        _session.StateChanged += s => SessionStateChanged?.Invoke(s);
        _jitter = new Random(options.Seed);
        var (assets, resources, file) = (world.Options.AssetRoot, world.Resources, options.RoomFile);
        _roomReading = Task.Run(() =>
        {
            var problems = new List<string>();
            return (RoomFile.Read(assets, resources, file, problems), problems);
        });
        _sessions = _components.Of<ARSession>();
        _inputs = _components.Of<SessionInput>();
        _origins = _components.Of<AROrigin>();
        _cameras = _components.Of<ARCamera>();
        _poseDrivers = _components.Of<DevicePoseDriver>();
        _backgrounds = _components.Of<CameraImageBackground>();
        _detectors = _components.Of<PlaneDetector>();
        _imageServices = _components.Of<TrackedImageService>();
    }

    public static XRDevice? Of(World? world) => world?.GetSystem<XRDevice>();

    public XROptions Options { get; }

    /// <summary>The room the camera sees (taken over from its read the first time it is asked for).</summary>
    public RoomLayout Room => _room ?? TakeRoom();

    /// <summary>Whether the room has been taken over from its read (so far only what needed it has waited for it).</summary>
    public bool IsRoomLoaded => _room != null;

    /// <summary>Moves the device: the desktop host's keys and mouse, tests.</summary>
    public DeviceController Controller
    {
        get
        {
            if (_room == null) TakeRoom();
            return _controller;
        }
    }

    public SessionState SessionState => _session.State;

    public event Action<SessionState>? SessionStateChanged;

    public bool IsSessionRunning => _session.IsRunning;

    /// <summary>Where the device truly is, in room space.</summary>
    public Pose DevicePose => Controller.Pose;

    /// <summary>The pose the tracking reports (with jitter, frozen while tracking is lost): what the pose drivers apply.</summary>
    public Pose TrackedPose
    {
        get
        {
            if (_room == null) TakeRoom();
            return _trackedPose;
        }
    }

    /// <summary>Whether the tracked pose reaches the pose drivers: the session tracks and an AR input is enabled.</summary>
    public bool IsPoseTracked => _session.IsTracking && _inputs.Count > 0;

    /// <summary>The camera background the renderer should draw, if one is showing the camera image.</summary>
    public CameraImageBackground? ActiveBackground
    {
        get
        {
            foreach (var b in _backgrounds)
                if (b != null && b.IsShowingCameraImage) return b;
            return null;
        }
    }

    internal AROrigin? Origin
    {
        get
        {
            foreach (var o in _origins)
                if (o != null) return o;
            return null;
        }
    }

    internal IReadOnlyList<PlaneDetector> Detectors => _detectors;

    public ARSessionRequest CheckAvailability() => _session.CheckAvailability(_world.Time.TimeAsDouble, _world.Time.FrameCount);

    public ARSessionRequest Install() => _session.Install(_world.Time.TimeAsDouble, _world.Time.FrameCount);

    /// <summary>The camera that sees through the device: the AR origin's, else an AR camera's.</summary>
    internal Camera? FindARCamera()
    {
        foreach (var o in _origins)
            if (o != null && o.Camera != null && o.Camera.IsActiveAndEnabled) return o.Camera;
        foreach (var c in _cameras)
        {
            var cam = c != null ? c.Camera : null;
            if (cam != null && cam.IsActiveAndEnabled) return cam;
        }
        return null;
    }

    /// <summary>A room pose as the tracking places it: seen from the true camera, put relative to the tracked one.</summary>
    internal Pose SeenFromTrackedPose(Pose roomPose)
    {
        var truth = DevicePose;
        var inverse = Quaternion.Inverse(truth.Rotation);
        var relative = new Pose(Vector3.Transform(roomPose.Position - truth.Position, inverse), inverse * roomPose.Rotation);
        return relative.GetTransformedBy(TrackedPose);
    }

    /// <summary>
    /// A session needs the camera, as on a phone: until the camera permission is granted it does not run (no camera
    /// image, no tracking, nothing found). A session wanted before anyone asked asks for it itself.
    /// </summary>
    private bool CameraAllowed(World world)
    {
        var permissions = world.Permissions;
        if (permissions.IsGranted(PermissionNames.Camera)) return true;
        if (_sessions.Count > 0 && permissions.StateOf(PermissionNames.Camera) == PermissionState.NotAsked) permissions.Request(PermissionNames.Camera);
        return false;
    }

    internal void ResetSession()
    {
        _discovery?.Clear();
        foreach (var d in _detectors) d.Clear();
        foreach (var s in _imageServices) s.Clear();
    }

    void IFrameSystem.OnFrame(World world)
    {
        if (world.Input.TryGetDevicePose(out var position, out var euler)) Controller.SetPose(position, euler);
        _components.Purge();
        _session.Update(world.Time.TimeAsDouble, world.Time.DeltaTime, world.Time.FrameCount, sessionWanted: _sessions.Count > 0 && CameraAllowed(world));
        if (_session.IsTracking) _trackedPose = Jittered(Controller.Pose);
        if (IsPoseTracked)
            foreach (var driver in _poseDrivers) driver.Apply(TrackedPose);
        if (!_session.IsRunning) return;
        if (_room == null) TakeRoom();

        var view = View();
        if (_session.IsTracking && AnyEnabled(_detectors))
            _discovery!.Step(view, world.Time.DeltaTime, mayAppear: _session.TrackingSeconds + 1e-5f >= Options.LateFloorSeconds);
        var origin = Origin;
        for (int i = 0; i < _detectors.Count; i++)
            if (_detectors[i].IsActiveAndEnabled) _detectors[i].Sync(_discovery!, origin);
        for (int i = 0; i < _imageServices.Count; i++)
            if (_imageServices[i].IsActiveAndEnabled) _imageServices[i].Step(this, view, _session.IsTracking);
    }

    private RoomLayout TakeRoom()
    {
        var (room, problems) = _roomReading!.GetAwaiter().GetResult();
        _roomReading = null;
        foreach (var p in problems) _world.Log.Error(p);
        _room = room;
        _discovery = new PlaneDiscovery(room, Options);
        _controller.UseRoom(room);
        _trackedPose = _controller.Pose;
        return room;
    }

    private DeviceView View()
    {
        var cam = FindARCamera() ?? _world.MainCamera;
        float fov = cam?.FieldOfView ?? 60f;
        float aspect = cam != null ? cam.Aspect : (float)_world.Screen.Width / Math.Max(1, _world.Screen.Height);
        return new DeviceView(DevicePose, fov, aspect);
    }

    private Pose Jittered(Pose pose)
    {
        float m = Options.JitterMetres;
        if (m <= 0f) return pose;
        float d = Options.JitterDegrees;
        var offset = new Vector3(Noise(m), Noise(m), Noise(m));
        var turn = Rotations.Euler(Noise(d), Noise(d), Noise(d));
        return new Pose(pose.Position + offset, Quaternion.Normalize(pose.Rotation * turn));
    }

    private float Noise(float amplitude) => (float)(_jitter.NextDouble() * 2.0 - 1.0) * amplitude;

    private static bool AnyEnabled(List<PlaneDetector> detectors)
    {
        foreach (var d in detectors)
            if (d.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>A component of this assembly takes part in the device's frame, as its own type.</summary>
    internal void Register<T>(T component) where T : Component => _components.Add(component);

    internal void Unregister<T>(T component) where T : Component => _components.Remove(component);
}
