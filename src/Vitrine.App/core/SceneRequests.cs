namespace Vitrine.App;

/// <summary>Callback of the content loader's events: the build-list index of a content scene.</summary>
public delegate void SceneRequests(int _sceneIndex);
