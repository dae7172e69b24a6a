using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// Decides which tracking mode's scene (ground plane or image tracking) is loaded on top of the running scene:
/// starts the chosen mode once AR support is confirmed, switches by unloading the current mode's scene and then
/// loading the other, and closes AR by unloading it, all through the scene controller. Lives for the run;
/// reached through <see cref="instance"/>.
/// </summary>
public class ARTrackingModeController : Component
{
    public enum StartingAR
    {
        None = 0,
        IT = 1,
        GP = 2,
    }

    /// <summary>The current world's ARTrackingModeController (kept in its <see cref="AppState"/>, never cleared: a destroyed one compares equal to none).</summary>
    public static ARTrackingModeController? instance => AppState.Current?.ARTrackingModeController;

    private TrackingModeHandler? _onTrackingModeChange;
    private TrackingModeHandlerr? _onCloseAR;
    private ARSupportHandler? _onSupportCheck;

    /// <summary>A mode's scene has finished loading; the argument is true for ground plane.</summary>
    public event TrackingModeHandler? OnTrackingModeChange
    {
        add => AtomicEvent.Add(ref _onTrackingModeChange, value);
        remove => AtomicEvent.Remove(ref _onTrackingModeChange, value);
    }

    /// <summary>AR has been closed: the mode's scene is unloaded.</summary>
    public event TrackingModeHandlerr? OnCloseAR
    {
        add => AtomicEvent.Add(ref _onCloseAR, value);
        remove => AtomicEvent.Remove(ref _onCloseAR, value);
    }

    /// <summary>The start-up availability test has ended.</summary>
    public event ARSupportHandler? OnSupportCheck
    {
        add => AtomicEvent.Add(ref _onSupportCheck, value);
        remove => AtomicEvent.Remove(ref _onSupportCheck, value);
    }

    /// <summary>The mode entered once support is confirmed; <see cref="StartingAR.None"/> enters none.</summary>
    public StartingAR startingAR;

    /// <summary>Build-list index of the ground-plane scene; negative turns the mode off.</summary>
    public int sceneIndex_GP;

    /// <summary>Build-list index of the image-tracking scene; negative turns the mode off.</summary>
    public int sceneIndex_IT;

    /// <summary>A mode has been set and not closed since.</summary>
    public bool isAREnabled { get; private set; }

    /// <summary>The current (or last) mode is ground plane; false means image tracking.</summary>
    public bool isModeGP { get; private set; }

    /// <summary>The mode asked for by the last request, applied once the old scene is gone.</summary>
    public bool isTogglingToGP { get; private set; }

    private int CurrentSceneIndex => isModeGP ? sceneIndex_GP : sceneIndex_IT;

    protected override void OnCreated()
    {
        var app = AppState.Of(World);
        if (app.ARTrackingModeController == null) app.ARTrackingModeController = this;
        else Destroy(this);
        World.KeepAcrossScenes(SceneObject);
        isAREnabled = false;
    }

    protected override void OnFirstFrame() => StartRoutine(CheckSupportAtStartUp());

    private IEnumerator<object?> CheckSupportAtStartUp()
    {
        var state = ARSession.State;
        if (state is SessionState.None or SessionState.CheckingAvailability) yield return ARSession.CheckAvailability();
        // Needs install, installing and every later state count as support here.
        FireSupportChecked(ARSession.State != SessionState.Unsupported);
    }

    /// <summary>Reports the support result; when supported, the starting mode's load has begun before the event.</summary>
    public void FireSupportChecked(bool hasSupport)
    {
        if (hasSupport)
        {
            if (startingAR == StartingAR.GP) FireSetTrackingMode(true);
            else if (startingAR == StartingAR.IT) FireSetTrackingMode(false);
        }
        _onSupportCheck?.Invoke(hasSupport);
    }

    /// <summary>Asks for ground plane (true) or image tracking (false). A request for the current mode while on is ignored.</summary>
    public void FireSetTrackingMode(bool setToGP)
    {
        isTogglingToGP = setToGP;
        if (!isAREnabled) SetTrackingMode(setToGP);
        else if (setToGP != isModeGP) CloseCurrentARScene(); // the new mode loads once the old scene is gone
    }

    public void ToggleTrackingMode() => FireSetTrackingMode(!isModeGP);

    /// <summary>Closes AR: unloads the current mode's scene, then fires <see cref="OnCloseAR"/>.</summary>
    public void FireCloseAR()
    {
        if (!isAREnabled) return;
        int index = CurrentSceneIndex;
        if (index < 0) return;
        var scenes = SceneController.For(this, $"close AR (unload scene {index})");
        if (scenes == null) return;
        scenes.OnUnloadSceneAdtv_End += OnSceneRemoved_Close;
        scenes.FireUnloadSceneAdtv(index);
    }

    private void SetTrackingMode(bool setToGP)
    {
        isModeGP = setToGP;
        isAREnabled = true;
        int index = CurrentSceneIndex;
        if (index < 0) return; // the mode is off: the flags stay set, nothing loads
        var scenes = SceneController.For(this, $"open the tracking mode's scene {index}");
        if (scenes == null) return;
        scenes.OnLoadSceneAdtv_End += OnSceneAdded;
        scenes.FireLoadSceneAdtv(index);
    }

    private void CloseCurrentARScene()
    {
        int index = CurrentSceneIndex;
        if (index < 0) return;
        var scenes = SceneController.For(this, $"close the tracking mode's scene {index}");
        if (scenes == null) return;
        scenes.OnUnloadSceneAdtv_End += OnSceneRemoved_Toggle;
        scenes.FireUnloadSceneAdtv(index);
    }

    // The one-shot handlers act on the next end event whatever scene it concerns.
    private void OnSceneAdded(int index)
    {
        var scenes = SceneController.instance;
        if (scenes != null) scenes.OnLoadSceneAdtv_End -= OnSceneAdded;
        _onTrackingModeChange?.Invoke(isModeGP);
        InitializeAR();
    }

    private void OnSceneRemoved_Toggle(int index)
    {
        var scenes = SceneController.instance;
        if (scenes != null) scenes.OnUnloadSceneAdtv_End -= OnSceneRemoved_Toggle;
        SetTrackingMode(isTogglingToGP);
    }

    private void OnSceneRemoved_Close(int index)
    {
        var scenes = SceneController.instance;
        if (scenes != null) scenes.OnUnloadSceneAdtv_End -= OnSceneRemoved_Close;
        _onCloseAR?.Invoke();
        isAREnabled = false;
    }

    /// <summary>Binds the origin of the newly loaded mode scene to the AR camera.</summary>
    private void InitializeAR()
    {
        var origin = World.FindFirst<AROrigin>();
        var arCamera = World.FindFirst<ARCamera>();
        if (origin == null || arCamera == null) return;
        origin.Camera = arCamera.Camera;
    }
}
