using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// The screen watcher: one app-wide component, made by the first listener registration on its own object
/// ("ScreenWatcher", a screen-space overlay canvas, kept across scenes), that tells listeners when the screen
/// turns or changes size. Its canvas always covers the screen, so the layout's resize notice of its rectangle is
/// the moment to look.
/// </summary>
public class DeviceChange : Component, IRectResizeHandler
{
    private static DeviceChange? _instance;
    private static Action? _onResolutionChange;
    private static Action? _onOrientationChange;

    public static DeviceChange? Instance => _instance;

    public static Vector2 resolution { get; private set; }
    public static ScreenOrientation orientation { get; private set; }

    public static event Action? OnResolutionChange
    {
        add => AtomicEvent.Add(ref _onResolutionChange, value);
        remove => AtomicEvent.Remove(ref _onResolutionChange, value);
    }

    public static event Action? OnOrientationChange
    {
        add => AtomicEvent.Add(ref _onOrientationChange, value);
        remove => AtomicEvent.Remove(ref _onOrientationChange, value);
    }

    public static void AddResolutionChangeListener(Action callback)
    {
        init();
        OnResolutionChange += callback;
    }

    public static void AddOrientationChangeListener(Action callback)
    {
        init();
        OnOrientationChange += callback;
    }

    public static void RemoveResolutionChangeListener(Action callback)
    {
        if (_instance == null) return;
        OnResolutionChange -= callback;
    }

    public static void RemoveOrientationChangeListener(Action callback)
    {
        if (_instance == null) return;
        OnOrientationChange -= callback;
    }

    private static void init()
    {
        if (_instance != null) return;
        var world = World.Current;
        if (world == null) return;
        var screen = world.Screen;
        resolution = new Vector2(screen.Width, screen.Height);
        orientation = screen.Orientation;
        _onResolutionChange = null;
        _onOrientationChange = null;
        var obj = new SceneObject(world, "ScreenWatcher");
        obj.AddComponent<ScreenRect>();
        obj.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        _instance = obj.AddComponent<DeviceChange>();
        world.KeepAcrossScenes(obj);
    }

    protected override void OnFirstFrame()
    {
        if (_instance != this) Destroy(this);
    }

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _onResolutionChange = null;
        _onOrientationChange = null;
        _instance = null;
    }

    public void OnRectResized() => Check();

    /// <summary>The watcher's check: a turn fires the orientation notice, a change of size that is not a swap the resolution one.</summary>
    private void Check()
    {
        var screen = World.Screen;
        var o = screen.Orientation;
        if (o != ScreenOrientation.Unknown && o != orientation)
        {
            orientation = o;
            Volatile.Read(ref _onOrientationChange)?.Invoke();
        }
        float w = screen.Width, h = screen.Height;
        if (resolution.X != w && resolution.X != h)
        {
            resolution = new Vector2(w, h);
            Volatile.Read(ref _onResolutionChange)?.Invoke();
            return;
        }
        if (resolution.Y != h && resolution.Y != w)
        {
            resolution = new Vector2(w, h);
            Volatile.Read(ref _onResolutionChange)?.Invoke();
        }
    }

    /// <summary>Back to the state of a fresh process. Tests only.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _onResolutionChange = null;
        _onOrientationChange = null;
    }
}
