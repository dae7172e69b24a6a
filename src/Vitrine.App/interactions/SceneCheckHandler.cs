namespace Vitrine.App;

/// <summary>Callback of the screen-button registry's scene-check events.</summary>
public delegate void SceneCheckHandler();
