using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Loads scenes on top of the running ones and removes them again, with an event before and after each, and
/// replaces all scenes with one. Lives for the run on an object that survives scene loads; reached through
/// <see cref="instance"/>.
/// <para>
/// An index is in <see cref="loadedIndexes"/> from the moment its load is accepted until its unload has
/// finished, at most once, and only while its scene is loaded or on its way: a load the engine refuses, or a
/// scene the engine removed without the controller (a scene loaded in place of all), leaves the list. Content
/// scenes loaded straight through the engine are not in it.
/// </para>
/// </summary>
public class SceneController : Component
{
    /// <summary>The current world's SceneController (kept in its <see cref="AppState"/>, never cleared: a destroyed one compares equal to none).</summary>
    public static SceneController? instance => AppState.Current?.SceneController;

    /// <summary>The template every startable scene copies, so the run's controllers exist whichever scene it starts in.</summary>
    public const string ControllersTemplate = "prefabs/AppControllers";

    /// <summary>
    /// The run's controller for a navigation <paramref name="asker"/> wants to make; when there is none, one error
    /// line says which navigation cannot run and why, and null comes back.
    /// </summary>
    public static SceneController? For(Component asker, string navigation)
    {
        if (instance != null) return instance;
        asker.World.Log.Error($"{asker.GetType().Name} on '{asker.SceneObject.Path}': cannot {navigation}: this run has no " +
                              $"{nameof(SceneController)} (the start scene does not copy '{ControllersTemplate}')");
        return null;
    }

    public event SceneHandler? OnLoadSceneAdtv_Start;
    public event SceneHandler? OnLoadSceneAdtv_End;
    public event SceneHandler? OnUnloadSceneAdvt_Start;
    public event SceneHandler? OnUnloadSceneAdtv_End;

    private List<int> _loadedIndexes = new();
    // Indexes whose load or unload a routine of this controller waits for (one entry per routine): the engine
    // removing their scene then is that work, not a replacement behind the controller's back.
    private readonly List<int> _busy = new();
    private bool _watching;

    /// <summary>True while a load or unload routine waits for the engine. One flag, not a count.</summary>
    public bool isLoadingOrRemoving { get; private set; }

    /// <summary>Scenes loaded additively through this controller, in the order their loads started.</summary>
    public IReadOnlyList<int> loadedIndexes => _loadedIndexes;

    protected override void OnCreated()
    {
        var app = AppState.Of(World);
        if (app.SceneController == null) app.SceneController = this;
        else Destroy(SceneObject);
        World.KeepAcrossScenes(SceneObject);
        _loadedIndexes = new List<int>();
        if (app.SceneController != this) return;
        World.Scenes.SceneUnloaded += OnEngineUnloaded;
        _watching = true;
    }

    protected override void OnDestroyed()
    {
        if (_watching) World.Scenes.SceneUnloaded -= OnEngineUnloaded;
        _watching = false;
    }

    /// <summary>
    /// Scenes can go without this controller: a scene replacing all others through the engine (the back key's
    /// scene mode) takes the additive ones with it. Their indexes leave the list, silently (no unload was asked
    /// of the controller, so none is announced), or a later load of them would be refused forever.
    /// </summary>
    private void OnEngineUnloaded(Scene scene)
    {
        int index = scene.BuildIndex;
        if (index < 0 || _busy.Contains(index) || !_loadedIndexes.Contains(index)) return;
        if (World.Scenes.GetSceneByBuildIndex(index) != null) return; // another copy of it is still loaded
        _loadedIndexes.Remove(index);
    }

    /// <summary>Loads scene <paramref name="index"/> additively, unless it is negative or already in the list.</summary>
    public void FireLoadSceneAdtv(int index)
    {
        if (index < 0 || _loadedIndexes.Contains(index)) return;
        OnLoadSceneAdtv_Start?.Invoke(index);
        StartRoutine(AddSceneRoutine(index));
    }

    /// <summary>Unloads a scene loaded through this controller; other indexes are ignored.</summary>
    public void FireUnloadSceneAdtv(int index)
    {
        if (!_loadedIndexes.Contains(index)) return;
        OnUnloadSceneAdvt_Start?.Invoke(index);
        StartRoutine(RemoveSceneRoutine(index));
    }

    /// <summary>Starts the unload of every scene in the list, in list order.</summary>
    public void UnloadAllAditiveScenes()
    {
        // Entries leave the list only when an unload finishes, in a later frame, so the loop sees them all.
        for (int i = 0; i < _loadedIndexes.Count; i++) FireUnloadSceneAdtv(_loadedIndexes[i]);
    }

    /// <summary>Leaves every additive scene and loads <paramref name="index"/> in place of all scenes.</summary>
    public void LoadSceneRaw(int index)
    {
        UnloadAllAditiveScenes();
        World.Scenes.LoadSceneAsync(index, LoadSceneMode.Single);
    }

    private IEnumerator<object?> AddSceneRoutine(int index)
    {
        isLoadingOrRemoving = true;
        _loadedIndexes.Add(index);
        _busy.Add(index);
        // A load the engine refuses (index outside the build list, error logged) counts as done one frame later.
        var load = World.Scenes.LoadSceneAsync(index, LoadSceneMode.Additive);
        yield return load;
        _busy.Remove(index);
        isLoadingOrRemoving = false;
        // Refused, broken, or replaced before this routine saw it: nothing is loaded, so the index goes (before
        // the end event, which subscribers may answer by asking for it again).
        if (load?.Scene is not { IsLoaded: true }) _loadedIndexes.Remove(index);
        OnLoadSceneAdtv_End?.Invoke(index);
    }

    private IEnumerator<object?> RemoveSceneRoutine(int index)
    {
        isLoadingOrRemoving = true;
        _busy.Add(index);
        yield return World.Scenes.UnloadSceneAsync(index, UnloadOptions.ReleaseResources);
        _busy.Remove(index);
        isLoadingOrRemoving = false;
        _loadedIndexes.Remove(index);
        OnUnloadSceneAdtv_End?.Invoke(index);
    }
}
