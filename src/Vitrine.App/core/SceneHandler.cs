namespace Vitrine.App;

/// <summary>Callback of the scene controller's load and unload events: the build-list index concerned.</summary>
public delegate void SceneHandler(int index);
