using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// Below a stand-alone target: loads the scene <see cref="SceneName"/> on top while the target is tracked and
/// keeps that scene's root object (named like the scene) at its own pose; unloads it when tracking stops.
/// </summary>
public class ARTargetAddScene : Component
{
    public string SceneName = "";

    public ARTarget? arTarget { get; private set; }
    public bool running { get; private set; }
    public SceneObject? arObj { get; private set; }

    // The load this target asked for, until it is done: a stop meanwhile must unload what it brings.
    private SceneOperation? _load;

    protected override void OnCreated()
    {
        arTarget = GetComponent<ARTarget>() ?? GetComponentInParent<ARTarget>(includeInactive: true);
        if (arTarget == null) return;
        arTarget.OnUpdate += OnTargetUpdate;
        arTarget.OnStop += OnTargetStop;
    }

    protected override void OnDestroyed()
    {
        if (arTarget is null) return;
        arTarget.OnUpdate -= OnTargetUpdate;
        arTarget.OnStop -= OnTargetStop;
    }

    private bool SceneLoaded => World.Scenes.GetSceneByName(SceneName) != null;

    private bool Loading => _load is { IsDone: false };

    private void OnTargetUpdate(TrackedImage obj)
    {
        if (!running)
        {
            running = true;
            if (!SceneLoaded) _load = World.Scenes.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
        }
        if (arObj == null && SceneLoaded) arObj = World.Find(SceneName);
        if (arObj == null) return;
        arObj.Transform.Rotation = Transform.Rotation;
        arObj.Transform.Position = Transform.Position;
        arObj.Transform.LocalScale = Transform.LocalScale;
    }

    private void OnTargetStop(TrackedImage obj)
    {
        arObj = null;
        running = false;
        if (SceneLoaded || Loading) World.Scenes.UnloadSceneAsync(SceneName);
        _load = null;
    }
}
