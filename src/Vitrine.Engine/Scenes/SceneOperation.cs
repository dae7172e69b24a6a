using Vitrine.Engine.Routines;

namespace Vitrine.Engine;

/// <summary>
/// An asynchronous load or unload. It completes in a later frame, when the engine applies it; a routine can
/// yield it to wait. A failed load also completes, with <see cref="Error"/> set.
/// </summary>
public sealed class SceneOperation : WaitInstruction
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(SceneOperationKind kind, int buildIndex, string sceneName, int requestFrame)
    {
        Kind = kind;
        BuildIndex = buildIndex;
        SceneName = sceneName;
        RequestFrame = requestFrame;
    }

    public SceneOperationKind Kind { get; }
    public int BuildIndex { get; }
    public string SceneName { get; }
    internal int RequestFrame { get; }
    internal LoadSceneMode Mode { get; init; }
    internal UnloadOptions UnloadOptions { get; init; }
    internal Scene? Target { get; init; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// 0 to 1: for a load with a preparation (<see cref="SceneManager.Preparation"/>), nine tenths follow the
    /// preparation and the last tenth is the making of the objects; 1 once done.
    /// </summary>
    public float Progress => IsDone ? 1f : Preparing?.Progress * 0.9f ?? 0f;

    /// <summary>The preparation under way for this load, if any.</summary>
    internal BackgroundOperation? Preparing { get; set; }

    /// <summary>The preparation was started (or there was none to start) and has finished.</summary>
    internal bool Prepared { get; set; }
    public string? Error { get; private set; }
    public bool Succeeded => IsDone && Error == null;

    /// <summary>The loaded scene (loads) or the scene that went (unloads).</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Called once the operation is done; added after that, it is called at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete(Scene? scene, string? error, Logging.Log log)
    {
        Scene = scene;
        Error = error;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        foreach (Action<SceneOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { log.Exception(e, "scene operation completion"); }
        }
    }

    protected internal override bool KeepWaiting(World world) => !IsDone;
}

public enum SceneOperationKind { Load, Unload }
