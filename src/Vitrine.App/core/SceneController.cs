using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Loads scenes on top of the running ones and removes them again, with an event before and after each, and
/// replaces all scenes with one. Lives for the run on an object that survives scene loads; reached through
/// <see cref="instance"/>.
/// <para>
/// An index is in <see cref="loadedIndexes"/> from the moment its load is accepted until its unload has
/// finished, at most once. Content scenes loaded straight through the engine are not in it.
/// </para>
/// </summary>
public class SceneController : Component
{
    public static SceneController? instance;

    public event SceneHandler? OnLoadSceneAdtv_Start;
    public event SceneHandler? OnLoadSceneAdtv_End;
    public event SceneHandler? OnUnloadSceneAdvt_Start;
    public event SceneHandler? OnUnloadSceneAdtv_End;

    private List<int> _loadedIndexes = new();

    /// <summary>True while a load or unload routine waits for the engine. One flag, not a count.</summary>
    public bool isLoadingOrRemoving { get; private set; }

    /// <summary>Scenes loaded additively through this controller, in the order their loads started.</summary>
    public IReadOnlyList<int> loadedIndexes => _loadedIndexes;

    protected override void OnCreated()
    {
        if (instance == null) instance = this;
        else Destroy(SceneObject);
        World.KeepAcrossScenes(SceneObject);
        _loadedIndexes = new List<int>();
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
        // A load the engine refuses (index outside the build list, error logged) counts as done one frame later.
        yield return World.Scenes.LoadSceneAsync(index, LoadSceneMode.Additive);
        isLoadingOrRemoving = false;
        OnLoadSceneAdtv_End?.Invoke(index);
    }

    private IEnumerator<object?> RemoveSceneRoutine(int index)
    {
        isLoadingOrRemoving = true;
        yield return World.Scenes.UnloadSceneAsync(index, UnloadOptions.ReleaseResources);
        isLoadingOrRemoving = false;
        _loadedIndexes.Remove(index);
        OnUnloadSceneAdtv_End?.Invoke(index);
    }
}
