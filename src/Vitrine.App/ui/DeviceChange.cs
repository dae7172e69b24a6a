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
    // The watcher, its listeners and the screen it last saw are the world's (AppState): the names below reach
    // the current world's.
    public static DeviceChange? Instance => AppState.Current?.ScreenWatcher;

    public static Vector2 resolution => AppState.Current?.WatchedResolution ?? default;
    public static ScreenOrientation orientation => AppState.Current?.WatchedOrientation ?? default;

    public static event Action? OnResolutionChange
    {
        add => AtomicEvent.Add(ref AppState.Require(nameof(DeviceChange)).OnResolutionChange, value);
        remove
        {
            if (AppState.Current is { } app) AtomicEvent.Remove(ref app.OnResolutionChange, value);
        }
    }

    public static event Action? OnOrientationChange
    {
        add => AtomicEvent.Add(ref AppState.Require(nameof(DeviceChange)).OnOrientationChange, value);
        remove
        {
            if (AppState.Current is { } app) AtomicEvent.Remove(ref app.OnOrientationChange, value);
        }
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
        if (Instance == null) return;
        OnResolutionChange -= callback;
    }

    public static void RemoveOrientationChangeListener(Action callback)
    {
        if (Instance == null) return;
        OnOrientationChange -= callback;
    }

    private static void init()
    {
        var app = AppState.Require(nameof(DeviceChange));
        if (app.ScreenWatcher != null) return;
        var world = World.Current!;
        var screen = world.Screen;
        app.WatchedResolution = new Vector2(screen.Width, screen.Height);
        app.WatchedOrientation = screen.Orientation;
        app.OnResolutionChange = null;
        app.OnOrientationChange = null;
        var obj = new SceneObject(world, "ScreenWatcher");
        obj.AddComponent<ScreenRect>();
        obj.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        app.ScreenWatcher = obj.AddComponent<DeviceChange>();
        world.KeepAcrossScenes(obj);
    }

    protected override void OnFirstFrame()
    {
        if (AppState.Of(World).ScreenWatcher != this) Destroy(this);
    }

    protected override void OnDestroyed()
    {
        var app = AppState.Find(World);
        if (app == null || !ReferenceEquals(app.ScreenWatcher, this)) return;
        app.OnResolutionChange = null;
        app.OnOrientationChange = null;
        app.ScreenWatcher = null;
    }

    public void OnRectResized() => Check();

    /// <summary>The watcher's check: a turn fires the orientation notice, a change of size that is not a swap the resolution one.</summary>
    private void Check()
    {
        var app = AppState.Of(World);
        var screen = World.Screen;
        var o = screen.Orientation;
        if (o != ScreenOrientation.Unknown && o != app.WatchedOrientation)
        {
            app.WatchedOrientation = o;
            Volatile.Read(ref app.OnOrientationChange)?.Invoke();
        }
        float w = screen.Width, h = screen.Height;
        var resolution = app.WatchedResolution;
        if (resolution.X != w && resolution.X != h)
        {
            app.WatchedResolution = new Vector2(w, h);
            Volatile.Read(ref app.OnResolutionChange)?.Invoke();
            return;
        }
        if (resolution.Y != h && resolution.Y != w)
        {
            app.WatchedResolution = new Vector2(w, h);
            Volatile.Read(ref app.OnResolutionChange)?.Invoke();
        }
    }
}
