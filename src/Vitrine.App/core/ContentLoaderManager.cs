namespace Vitrine.App;

/// <summary>
/// The hub of content scene requests: that a content scene was asked for and that it finished loading,
/// and which one loaded last.
/// </summary>
public class ContentLoaderManager : Singleton<ContentLoaderManager>
{
    public event SceneRequests? OnContentSceneRequested;
    public event SceneRequests? OnContentSceneLoaded;

    /// <summary>Index of the last content scene that finished loading.</summary>
    public int currentAdtvIndex { get; private set; }

    public void Fire_OnContentSceneRequested(int _sceneIndex) => OnContentSceneRequested?.Invoke(_sceneIndex);

    /// <summary>Records the index first, so subscribers already read it from <see cref="currentAdtvIndex"/>.</summary>
    public void Fire_OnContentSceneLoaded(int _sceneIndex)
    {
        currentAdtvIndex = _sceneIndex;
        OnContentSceneLoaded?.Invoke(_sceneIndex);
    }
}
