using Vitrine.Engine.Logging;
using Vitrine.Engine.Routines;
using Vitrine.Engine.Serialization;

namespace Vitrine.Engine;

/// <summary>
/// One running engine: the scenes and their objects, and the services components use (time, input, screen,
/// preferences, resources, physics, logging). Hosts and tests make one, install the feature modules they need,
/// and call <see cref="Step"/> once a frame. Nothing here is global except <see cref="Current"/>, the world being
/// run in this flow of execution, for the few static accessors that have no component to start from.
/// </summary>
public sealed class World
{
    // Follows the flow of execution, not the thread: work an async test or a background task continues on another
    // thread still sees the world it started with, and a pool thread that stepped one world never hands that world
    // to the next piece of work it runs. Setting the value it already has costs nothing, so stepping stays free.
    private static readonly AsyncLocal<World?> _current = new();

    private readonly List<IFrameSystem> _systems = new();
    private readonly Dictionary<Type, IEngineModule> _modules = new();
    private readonly FrameLoop _loop;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Log = new Log();
        // Before the services are made, so lines they log while starting (a preferences file kept aside) are not lost.
        foreach (var sink in Options.LogSinks) Log.AddSink(sink);
        Time = new GameTime();
        Layers = new Layers();
        Objects = new ObjectRegistry(this);
        Lifecycle = new LifecycleRunner(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Types = new ComponentTypes();
        SceneFiles = new SceneFiles(this);
        Input = new InputState(this);
        Screen = new ScreenState();
        Permissions = new Permissions(Log);
        Addresses = new AddressOpener(Log);
        Preferences = new PreferenceStore(Options.PreferencesFile, Log);
        ClearInterruptedWrites();
        Resources = new ResourceStore(Options.AssetRoot, Log, Options.ModelCacheDirectory ?? Path.Combine(Options.DataDirectory, "cache", "models"));
        Physics = new PhysicsWorld(this);
        Background = new MainThreadQueue(Log);
        Web = new WebRequests(Background);
        Images = new ImageDecoding(Background);
        Video = new VideoService(Options.Video);
        _loop = new FrameLoop(this);
        _current.Value = this;
    }

    /// <summary>A download cut short by a kill leaves its temporary file; it goes when the next run starts.</summary>
    private void ClearInterruptedWrites()
    {
        int removed = AtomicFile.RemoveLeftoversBelow(Options.DataDirectory);
        if (removed > 0) Log.Info($"Removed {removed} unfinished file{(removed == 1 ? "" : "s")} an interrupted run left in the data folder");
    }

    /// <summary>
    /// The world most recently made, stepped or made current in this flow of execution (a thread, and the tasks
    /// and continuations started from it); null in a flow that has touched none.
    /// </summary>
    public static World? Current => _current.Value;

    public WorldOptions Options { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public Layers Layers { get; }
    public ObjectRegistry Objects { get; }
    internal LifecycleRunner Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public ComponentTypes Types { get; }
    public SceneFiles SceneFiles { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }

    /// <summary>The platform's runtime permissions, asked one at a time and kept for the run.</summary>
    public Permissions Permissions { get; }

    /// <summary>Opens web and mail addresses in the system's programs (only where the host lets it).</summary>
    public AddressOpener Addresses { get; }
    public PreferenceStore Preferences { get; }
    public ResourceStore Resources { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Video playback: the decoding options and the enabled players.</summary>
    public VideoService Video { get; }

    /// <summary>Where background work (downloads, decodes, file writes) comes back to the main thread, in step 2.</summary>
    public MainThreadQueue Background { get; }

    /// <summary>Whole-file web requests on one shared HTTP client.</summary>
    public WebRequests Web { get; }

    /// <summary>Bounded picture decoding off the main thread.</summary>
    public ImageDecoding Images { get; }

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public Camera? MainCamera => Camera.FindMain(this);

    /// <summary>Draws the frame in step 8; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public IReadOnlyList<IFrameSystem> Systems => _systems;

    /// <summary>
    /// Adds a feature module (the AR device, the interface toolkit...): it registers its systems and types. A world
    /// takes each kind of module once; a second install of the same kind is a mistake in the host and throws.
    /// </summary>
    public void Install(IEngineModule module)
    {
        if (!_modules.TryAdd(module.GetType(), module))
            throw new InvalidOperationException($"{module.GetType().Name} is installed already; a world takes each module once.");
        module.Install(this);
    }

    /// <summary>The installed module of type <typeparamref name="T"/>, or null: where a module keeps its per-world state.</summary>
    public T? Module<T>() where T : class, IEngineModule =>
        _modules.TryGetValue(typeof(T), out var module) ? (T)module : null;

    /// <summary>Systems run in the order added, before the components in the per-frame step.</summary>
    public void AddSystem(IFrameSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    private readonly List<Func<bool>> _settleChecks = new();

    /// <summary>
    /// Adds a test of "nothing of this module is under way" (a panel fading, a transition running) to
    /// <see cref="IsSettled"/>. The test runs on the main thread and should allocate nothing.
    /// </summary>
    public void AddSettleCheck(Func<bool> isSettled) => _settleChecks.Add(isSettled);

    /// <summary>
    /// Nothing is under way: no scene load or unload pending, no background work (downloads, decodes, writes), and
    /// every module's own check (<see cref="AddSettleCheck"/>) passes. A run that plays a replay ends once this
    /// holds after its last event.
    /// </summary>
    public bool IsSettled
    {
        get
        {
            if (Scenes.HasPendingOperations || !Background.IsIdle) return false;
            foreach (var check in _settleChecks)
                if (!check()) return false;
            return true;
        }
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        _current.Value = this;
        _loop.RunFrame(deltaTime);
    }

    /// <summary>Makes this the <see cref="Current"/> world of the calling flow without stepping it.</summary>
    public void MakeCurrent() => _current.Value = this;

    /// <summary>True once <see cref="Shutdown"/> has begun.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Fired once when the run ends, after the components' <see cref="Component.OnApplicationQuit"/> steps and
    /// before any object goes: for work that is not a component (a module, the host).
    /// </summary>
    public event Action<World>? Quitting;

    /// <summary>
    /// Ends the run: every enabled component is told (<see cref="Component.OnApplicationQuit"/>), then
    /// <see cref="Quitting"/> fires, then every object of every scene, survivors included, is disabled and
    /// destroyed. A second call does nothing.
    /// </summary>
    public void Shutdown()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        _current.Value = this;
        var roots = new List<SceneObject>();
        foreach (var s in Scenes.LoadedScenes) roots.AddRange(s.RootObjects);
        roots.AddRange(Scenes.PersistentScene.RootObjects);
        Lifecycle.NotifyQuit(roots);
        try { Quitting?.Invoke(this); }
        catch (Exception e) { Log.Error($"A quit handler failed: {e.Message}"); }
        Lifecycle.DestroyNow(roots);
        Log.SummarizeFaults();
    }

    /// <summary>Loads the build list and layer names from the asset folder, if they are there.</summary>
    public void LoadProjectSettings()
    {
        var build = System.IO.Path.Combine(Options.AssetRoot, "build.json");
        if (File.Exists(build)) Scenes.BuildList = BuildList.Load(build);
        var layers = System.IO.Path.Combine(Options.AssetRoot, "settings", "layers.json");
        if (File.Exists(layers)) Layers.LoadFile(layers);
    }

    /// <summary>Copies a template or a live object, with all its components, into the active scene or under a parent.</summary>
    public SceneObject Copy(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        var copy = ObjectCloner.Clone(template);
        if (parent != null && worldPositionStays)
        {
            // Keep the template's pose as a world pose under the new parent.
            var pos = template.Transform.Position;
            var rot = template.Transform.Rotation;
            Objects.Place(copy, parent.SceneObject.SceneRef ?? Scenes.ActiveSceneOrSurvivors, parent);
            copy.Transform.SetPositionAndRotation(pos, rot);
        }
        else Objects.Place(copy, parent?.SceneObject.SceneRef ?? Scenes.ActiveSceneOrSurvivors, parent);
        return copy;
    }

    public SceneObject Copy(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        Objects.Place(copy, parent?.SceneObject.SceneRef ?? Scenes.ActiveSceneOrSurvivors, null);
        if (parent != null) copy.Transform.SetParent(parent, worldPositionStays: true);
        return copy;
    }

    /// <summary>Copies the object a component is on and returns the copy's component of the same type.</summary>
    public T Copy<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = Copy(template.SceneObject, parent);
        int index = template.SceneObject.ComponentList.IndexOf(template);
        return (T)copy.ComponentList[index];
    }

    /// <summary>Marks an object (its root, if it has a parent) to survive scene loads.</summary>
    public void KeepAcrossScenes(SceneObject obj) => Objects.MakePersistent(obj);

    public T? FindFirst<T>(bool includeInactive = false) where T : class => Objects.FindFirst<T>(includeInactive);
    public List<T> FindAll<T>(bool includeInactive = false, List<T>? results = null) where T : class => Objects.FindAll(includeInactive, results);
    public SceneObject? Find(string name) => Objects.FindByName(name);
}

public sealed class WorldOptions
{
    /// <summary>The packaged assets: scenes, templates, textures, settings.</summary>
    public string AssetRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The app's persistent data folder (downloaded files).</summary>
    public string DataDirectory { get; init; } = AppPaths.DefaultDataDirectory();

    /// <summary>Where models' processed forms are kept, for quick later loads; by default DATA/cache/models.</summary>
    public string? ModelCacheDirectory { get; init; }

    /// <summary>Where the preference store is kept.</summary>
    public string PreferencesFile { get; init; } = Path.Combine(AppPaths.DefaultConfigDirectory(), "preferences.json");

    /// <summary>Sinks the log has from the start, before any service logs.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <summary>How video players decode (where ffmpeg is, frame-locked or not).</summary>
    public VideoOptions Video { get; init; } = new();
}
