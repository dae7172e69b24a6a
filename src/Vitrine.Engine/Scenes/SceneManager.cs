using System.Runtime.ExceptionServices;
using Vitrine.Engine.Serialization;

namespace Vitrine.Engine;

/// <summary>
/// Loads and unloads scenes of the build list. Every request completes in a later frame, in step 2 of the frame
/// (<see cref="ApplyDue"/>), in the order the requests were made. A single load replaces every loaded scene; the
/// objects marked to survive scene loads live in <see cref="PersistentScene"/> and stay.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _pending = new();
    private readonly List<SceneOperation> _due = new();
    private PreparedLoad? _prepared;

    internal SceneManager(World world)
    {
        _world = world;
        PersistentScene = new Scene(-1, "Persistent", "") { IsLoaded = true, IsPersistent = true };
        // Objects made before any scene is loaded go to an untitled scene, replaced by the first single load.
        var startup = new Scene(-1, "Untitled", "") { IsLoaded = true };
        _loaded.Add(startup);
        ActiveScene = startup;
    }

    public BuildList BuildList { get; set; } = new();

    /// <summary>
    /// What a load does before it makes its objects, over as many frames as it takes (the engine's
    /// <see cref="ModelPreparation"/>, which the window sets). Null, as a world starts, applies every load in
    /// the frame after its request, so headless runs and tests load on the same frame on any machine.
    /// </summary>
    public ISceneLoadPreparation? Preparation { get; set; }

    /// <summary>Objects kept across scene loads. Not counted among the loaded scenes.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scene new objects made by code go to: the last single-loaded scene, or the first loaded.</summary>
    public Scene? ActiveScene { get; private set; }

    internal Scene ActiveSceneOrSurvivors => ActiveScene ?? PersistentScene;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public int SceneCount => _loaded.Count;
    public Scene GetSceneAt(int i) => _loaded[i];

    /// <summary>Raised in step 2 when a scene has been loaded, after its objects were created and enabled.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public Scene? GetSceneByBuildIndex(int index) => _loaded.Find(s => s.BuildIndex == index);
    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (scene.IsLoaded && !scene.IsPersistent) ActiveScene = scene;
    }

    /// <summary>The first load requested and not yet applied (a loading screen follows its progress), or null.</summary>
    public SceneOperation? FirstPendingLoad
    {
        get
        {
            for (int i = 0; i < _pending.Count; i++)
                if (_pending[i].Kind == SceneOperationKind.Load) return _pending[i];
            return null;
        }
    }

    /// <summary>A load or unload has been asked for and has not completed yet.</summary>
    public bool HasPendingOperations => _pending.Count > 0 || _due.Count > 0;

    public bool IsPending(int buildIndex) => _pending.Exists(o => o.Kind == SceneOperationKind.Load && o.BuildIndex == buildIndex);

    /// <summary>Starts loading a scene; null (and an error line) when the index is not in the build list.</summary>
    public SceneOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!BuildList.TryGet(buildIndex, out var entry))
        {
            _world.Log.Error($"Scene with build index {buildIndex} is not in the build list ({BuildList.Count} scenes).");
            return null;
        }
        return Queue(new SceneOperation(SceneOperationKind.Load, entry.Index, entry.Name, _world.Time.FrameCount) { Mode = mode });
    }

    public SceneOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!BuildList.TryGet(name, out var entry))
        {
            _world.Log.Error($"Scene '{name}' is not in the build list.");
            return null;
        }
        return LoadSceneAsync(entry.Index, mode);
    }

    /// <summary>
    /// Starts unloading the first loaded scene with this index (or, if its load is still pending, the scene that load
    /// makes). Null, with a warning, when there is no such scene.
    /// </summary>
    public SceneOperation? UnloadSceneAsync(int buildIndex, UnloadOptions options = UnloadOptions.None)
    {
        var scene = GetSceneByBuildIndex(buildIndex);
        if (scene == null && !IsPending(buildIndex))
        {
            _world.Log.Warning($"Unload of scene {buildIndex} ignored: it is not loaded.");
            return null;
        }
        var name = scene?.Name ?? (BuildList.TryGet(buildIndex, out var e) ? e.Name : "");
        return Queue(new SceneOperation(SceneOperationKind.Unload, buildIndex, name, _world.Time.FrameCount) { UnloadOptions = options, Target = scene });
    }

    public SceneOperation? UnloadSceneAsync(string name, UnloadOptions options = UnloadOptions.None)
    {
        var scene = GetSceneByName(name);
        if (scene != null) return UnloadSceneAsync(scene, options);
        if (BuildList.TryGet(name, out var e)) return UnloadSceneAsync(e.Index, options);
        _world.Log.Warning($"Unload of scene '{name}' ignored: it is not loaded.");
        return null;
    }

    public SceneOperation? UnloadSceneAsync(Scene scene, UnloadOptions options = UnloadOptions.None)
    {
        if (!scene.IsLoaded || scene.IsPersistent)
        {
            _world.Log.Warning($"Unload of scene '{scene.Name}' ignored: it is not loaded.");
            return null;
        }
        return Queue(new SceneOperation(SceneOperationKind.Unload, scene.BuildIndex, scene.Name, _world.Time.FrameCount) { UnloadOptions = options, Target = scene });
    }

    /// <summary>
    /// Builds now, on the calling thread, the dormant objects of the first requested load not yet applied (the
    /// host's start scene, built on a worker while the window opens), so the frame that applies the load only
    /// wakes them; what the build throws is kept for that frame, which reports it as it would have. Only while
    /// nothing else uses the world.
    /// </summary>
    public void PrepareRequestedLoad()
    {
        if (_prepared != null) return;
        var op = _pending.Find(o => o.Kind == SceneOperationKind.Load);
        if (op == null || !BuildList.TryGet(op.BuildIndex, out var entry)) return;
        try { _prepared = new PreparedLoad(op, _world.SceneFiles.LoadScene(entry.File), null); }
        catch (Exception e) { _prepared = new PreparedLoad(op, null, ExceptionDispatchInfo.Capture(e)); }
    }

    /// <summary>The objects <see cref="PrepareRequestedLoad"/> built for <paramref name="op"/>, or null when it built none.</summary>
    private List<SceneObject>? TakePrepared(SceneOperation op)
    {
        if (_prepared is not { } prepared || !ReferenceEquals(prepared.Op, op)) return null;
        _prepared = null;
        prepared.Failure?.Throw();
        return prepared.Roots;
    }

    private sealed record PreparedLoad(SceneOperation Op, List<SceneObject>? Roots, ExceptionDispatchInfo? Failure);

    private SceneOperation Queue(SceneOperation op)
    {
        _pending.Add(op);
        return op;
    }

    /// <summary>Step 2 of the frame: applies, in request order, every operation requested in an earlier frame.</summary>
    internal void ApplyDue()
    {
        if (_pending.Count == 0) return;
        int frame = _world.Time.FrameCount;
        _due.Clear();
        // A plain loop, not RemoveAll with a lambda: the lambda's closure over `frame` would be allocated on
        // every call, even when nothing is pending. A load still preparing holds itself and every later request.
        int keep = 0;
        bool held = false;
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (!held && op.RequestFrame < frame && IsPrepared(op)) _due.Add(op);
            else
            {
                held |= op.RequestFrame < frame;
                _pending[keep++] = op;
            }
        }
        _pending.RemoveRange(keep, _pending.Count - keep);
        foreach (var op in _due)
        {
            if (op.Kind == SceneOperationKind.Load) ApplyLoad(op);
            else ApplyUnload(op);
        }
        _due.Clear();
    }

    /// <summary>Starts a due load's preparation, or looks whether it has finished; true when the load can be applied.</summary>
    private bool IsPrepared(SceneOperation op)
    {
        if (op.Prepared || op.Kind != SceneOperationKind.Load || Preparation == null) return true;
        if (op.Preparing == null)
        {
            BuildList.TryGet(op.BuildIndex, out var entry);
            try { op.Preparing = Preparation.Prepare(_world, entry.File); }
            catch (Exception e) { _world.Log.Exception(e, "scene load preparation"); }
            if (op.Preparing == null) return op.Prepared = true;
        }
        if (!op.Preparing.IsDone) return false;
        if (op.Preparing.Error is { } problem) _world.Log.Warning($"Scene '{op.SceneName}': its preparation failed ({problem}); it loads without it");
        return op.Prepared = true;
    }

    private void ApplyLoad(SceneOperation op)
    {
        BuildList.TryGet(op.BuildIndex, out var entry);
        List<SceneObject> roots;
        try
        {
            roots = TakePrepared(op) ?? _world.SceneFiles.LoadScene(entry.File);
        }
        catch (SceneFileException e)
        {
            _world.Log.Error(e.Message);
            op.Complete(null, e.Message, _world.Log);
            return;
        }

        if (op.Mode == LoadSceneMode.Single)
        {
            for (int i = _loaded.Count - 1; i >= 0; i--) RemoveScene(_loaded[i], UnloadOptions.None);
        }

        var scene = new Scene(entry.Index, entry.Name, entry.File) { IsLoaded = true };
        _loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single || ActiveScene == null) ActiveScene = scene;
        _world.Objects.PlaceScene(scene, roots);
        op.Complete(scene, null, _world.Log);
        SceneLoaded?.Invoke(scene, op.Mode);
    }

    private void ApplyUnload(SceneOperation op)
    {
        // A load still pending at request time made its scene since; a single load may have removed the scene already.
        var scene = op.Target ?? GetSceneByBuildIndex(op.BuildIndex);
        if (scene != null && scene.IsLoaded) RemoveScene(scene, op.UnloadOptions);
        op.Complete(scene, null, _world.Log);
    }

    private void RemoveScene(Scene scene, UnloadOptions options)
    {
        _world.Lifecycle.DestroyNow(scene.RootList.ToArray(), sceneGoes: true);
        scene.RootList.Clear();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _loaded.Count > 0 ? _loaded[0] : null;
        _world.Objects.StructureChanged();
        if ((options & UnloadOptions.ReleaseResources) != 0) _world.Resources.ReleaseUnusedResources();
        SceneUnloaded?.Invoke(scene);
    }
}
