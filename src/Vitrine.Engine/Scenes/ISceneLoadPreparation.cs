namespace Vitrine.Engine;

/// <summary>
/// Work a scene load does before its objects are made, over as many frames as it takes (reading what the scene
/// needs off the main thread). The load waits for it and its <see cref="SceneOperation.Progress"/> follows it;
/// the operations requested after the load wait with it, so requests still complete in the order made.
/// </summary>
public interface ISceneLoadPreparation
{
    /// <summary>Starts preparing a load of the scene file (a path under the asset folder); null when there is nothing to do.</summary>
    BackgroundOperation? Prepare(World world, string sceneFile);
}
