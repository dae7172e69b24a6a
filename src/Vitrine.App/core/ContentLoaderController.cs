using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// One per view scene: answers content scene requests by loading the requested scene additively (straight
/// through the engine, not the scene controller), unloading the one it loaded before, and shows the exhibit
/// buttons of every exhibit but the one on screen.
/// </summary>
public class ContentLoaderController : Component
{
    /// <summary>A content scene has been loaded by this controller, so the next load unloads it first.</summary>
    public bool needsToRemoveScene { get; private set; }

    /// <summary>The content scene whose load this controller began last.</summary>
    public int previousLoadedScene { get; private set; }

    /// <summary>Every exhibit button found at creation, inactive ones included.</summary>
    public ContentLoaderBttn[]? loaderBttns { get; private set; }

    /// <summary>The content scene last read from the preferences or requested.</summary>
    public int indexToLoad { get; private set; }

    protected override void OnCreated()
    {
        // The buttons stay hidden until a first content scene has loaded.
        loaderBttns = World.FindAll<ContentLoaderBttn>(includeInactive: true).ToArray();
        foreach (var b in loaderBttns) b.SceneObject.SetActive(false);

        var prefs = World.Preferences;
        if (!prefs.HasKey(PublicConstants.key_ARSceneToLoad))
            prefs.SetInt(PublicConstants.key_ARSceneToLoad, PreferenceDefaults.ARSceneToLoad);
        indexToLoad = prefs.GetInt(PublicConstants.key_ARSceneToLoad);
    }

    protected override void OnFirstFrame() => needsToRemoveScene = false;

    protected override void OnEnabled()
    {
        var ar = ARManager.Instance;
        if (ar != null)
        {
            ar.PlaceContent += PlaceContent;
            ar.FirstLoadOnAr += FirstLoadOnAr;
        }
        var hub = ContentLoaderManager.Instance;
        if (hub != null)
        {
            hub.OnContentSceneRequested += OnContentSceneRequested;
            hub.OnContentSceneLoaded += OnContentSceneLoaded;
        }
    }

    protected override void OnDisabled()
    {
        _loading.Clear(); // the load routines stop with this object
        var ar = ARManager.Instance;
        if (ar != null)
        {
            ar.PlaceContent -= PlaceContent;
            ar.FirstLoadOnAr -= FirstLoadOnAr;
        }
        var hub = ContentLoaderManager.Instance;
        if (hub != null)
        {
            hub.OnContentSceneRequested -= OnContentSceneRequested;
            hub.OnContentSceneLoaded -= OnContentSceneLoaded;
        }
    }

    /// <summary>Asks the hub for a content scene; every controller listening then loads it.</summary>
    public void RequestNewContentScene(int _sceneIndex) => ContentLoaderManager.Instance?.Fire_OnContentSceneRequested(_sceneIndex);

    private void PlaceContent(Vector3 position) => LoadChosenContent("PlaceContent ");

    private void FirstLoadOnAr(Vector3 position) => LoadChosenContent("FirstLoadOnAr ");

    private void LoadChosenContent(string logPrefix)
    {
        indexToLoad = World.Preferences.GetInt(PublicConstants.key_ARSceneToLoad);
        World.Log.Debug(logPrefix + indexToLoad);
        RequestNewContentScene(indexToLoad);
    }

    // Content scenes whose load this controller has begun and not yet seen finish.
    private readonly List<int> _loading = [];

    private void OnContentSceneRequested(int _sceneIndex)
    {
        indexToLoad = _sceneIndex;
        // A second request for a scene still loading (a 3D start asks twice) would load a second copy of it,
        // which no later swap ever unloads.
        if (_loading.Contains(_sceneIndex))
        {
            World.Log.Debug($"Content scene {_sceneIndex} is already loading: request ignored");
            return;
        }
        StartRoutine(LoadNewAsyncScene(_sceneIndex));
    }

    private IEnumerator<object?> LoadNewAsyncScene(int _sceneIndex)
    {
        // A scene the build list does not have is refused before anything changes: the shown exhibit stays and
        // nothing is announced. The engine's refusal is the one error line.
        if (!World.Scenes.BuildList.TryGet(_sceneIndex, out _))
        {
            World.Scenes.LoadSceneAsync(_sceneIndex, LoadSceneMode.Additive);
            yield break;
        }
        _loading.Add(_sceneIndex);
        if (needsToRemoveScene) World.Scenes.UnloadSceneAsync(previousLoadedScene); // not awaited
        var load = World.Scenes.LoadSceneAsync(_sceneIndex, LoadSceneMode.Additive)!;
        previousLoadedScene = _sceneIndex;
        // Checked from the next frame on, so the loaded event never overtakes the request that caused it.
        do yield return null;
        while (!load.IsDone);
        _loading.Remove(_sceneIndex);
        if (!load.Succeeded)
        {
            // A broken scene file loads nothing (the engine logged why) and is not announced as loaded. The
            // previous content went with the unload before it, so there is nothing of this controller's to
            // unload next time.
            if (previousLoadedScene == _sceneIndex) needsToRemoveScene = false;
            yield break;
        }
        ContentLoaderManager.Instance?.Fire_OnContentSceneLoaded(_sceneIndex);
    }

    private void OnContentSceneLoaded(int _sceneIndex)
    {
        needsToRemoveScene = true;
        if (loaderBttns == null) return;
        foreach (var b in loaderBttns)
        {
            if (b == null) continue; // its scene has gone
            b.SceneObject.SetActive((int)b.mySceneToLoad != _sceneIndex);
        }
    }
}
