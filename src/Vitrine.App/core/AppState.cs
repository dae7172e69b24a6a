using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// The app's state in one world: the slots behind the long-lived controllers' class-level names
/// (<see cref="SceneController.instance"/>, <see cref="ARManager"/>'s <c>Instance</c>...), the
/// <see cref="Singleton{T}"/> slots and their quitting flags, the screen watcher's and the gallery catalogue's
/// state. Made by <see cref="AppModule"/> and gone with its world, so nothing needs clearing between worlds and
/// two worlds in one process never see each other's controllers. The class-level names read the state of
/// <see cref="World.Current"/>; components reach their own world's through <see cref="Of"/>.
/// </summary>
public sealed class AppState
{
    private readonly Dictionary<Type, SingletonSlot> _singletons = new();

    internal AppState(AppOptions options) => Options = options;

    public AppOptions Options { get; }

    internal SceneController? SceneController { get; set; }
    internal ARController_GP? ARController_GP { get; set; }
    internal AR_CheckSupported? AR_CheckSupported { get; set; }
    internal ARTrackingModeController? ARTrackingModeController { get; set; }
    internal ARController_IT? ARController_IT { get; set; }
    internal OrientationManager? OrientationManager { get; set; }
    internal GalleryManager? GalleryManager { get; set; }
    internal GalleryManager_OLD? GalleryManager_OLD { get; set; }
    internal ButtonOn3DPosition? ButtonOn3DPosition { get; set; }

    // The screen watcher (DeviceChange): its one component, its listeners, and the screen it last saw.
    internal DeviceChange? ScreenWatcher { get; set; }
    internal Action? OnResolutionChange;
    internal Action? OnOrientationChange;
    internal Vector2 WatchedResolution { get; set; }
    internal ScreenOrientation WatchedOrientation { get; set; }

    // The tablet test's answer last logged (DetectIfTablet): every canvas asks, the log says it once per answer.
    internal bool? LoggedIsTablet { get; set; }

    // The gallery catalogue (GalleryDataManager), read once per world.
    internal Dictionary<string, GalleryData> GalleryRows { get; set; } = new(StringComparer.Ordinal);
    internal bool GalleryParsed { get; set; }

    // The exhibit list (ExhibitCatalogue), read once per world.
    internal List<Exhibit>? Exhibits { get; set; }

    // The language tables and the language in use (Languages), read once per world.
    internal Languages? Languages { get; set; }

    /// <summary>The state of the world running in this flow of execution, or null when there is none or it has no app.</summary>
    public static AppState? Current => Find(World.Current);

    public static AppState? Find(World? world) => world?.Module<AppModule>()?.State;

    /// <summary>The state of <paramref name="world"/>, which must have the app installed.</summary>
    public static AppState Of(World world) =>
        Find(world) ?? throw new InvalidOperationException($"this world has no app state: install {nameof(AppModule)} to build the app's world");

    /// <summary>The current world's state, for a class-level name that cannot work without one.</summary>
    internal static AppState Require(string who) =>
        World.Current is { } world ? Of(world) : throw new InvalidOperationException($"{who} needs a running world");

    /// <summary>
    /// Lets go of the controllers that were destroyed (their scene is gone): a slot would otherwise keep the
    /// whole gone scene reachable until the flow is entered again. Called when a scene has been unloaded.
    /// </summary>
    internal void ForgetDestroyed()
    {
        if (SceneController == null) SceneController = null;
        if (ARController_GP == null) ARController_GP = null;
        if (AR_CheckSupported == null) AR_CheckSupported = null;
        if (ARTrackingModeController == null) ARTrackingModeController = null;
        if (ARController_IT == null) ARController_IT = null;
        if (OrientationManager == null) OrientationManager = null;
        if (GalleryManager == null) GalleryManager = null;
        if (GalleryManager_OLD == null) GalleryManager_OLD = null;
        if (ButtonOn3DPosition == null) ButtonOn3DPosition = null;
        if (ScreenWatcher == null) ScreenWatcher = null;
        lock (SingletonLock)
            foreach (var slot in _singletons.Values)
                if (slot.Instance == null) slot.Instance = null;
    }

    /// <summary>The slot of one <see cref="Singleton{T}"/> type; callers hold <see cref="SingletonLock"/>.</summary>
    internal SingletonSlot Singleton(Type type)
    {
        if (!_singletons.TryGetValue(type, out var slot)) _singletons.Add(type, slot = new SingletonSlot());
        return slot;
    }

    internal object SingletonLock => _singletons;

    /// <summary>A <see cref="Singleton{T}"/> type's instance, kept once found, and whether any of its kind was destroyed.</summary>
    internal sealed class SingletonSlot
    {
        public Component? Instance;
        public bool Quitting;
    }
}
