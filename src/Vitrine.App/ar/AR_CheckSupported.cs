using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// Runs the AR framework's availability check, and the install request when the device needs one, once at
/// start-up; remembers whether AR is usable and fades in the "not supported" panel when it is not. Lives for the
/// run on an object that survives scene loads; reached through <see cref="instance"/>.
/// </summary>
public class AR_CheckSupported : Component
{
    /// <summary>The current world's AR_CheckSupported (kept in its <see cref="AppState"/>, never cleared: a destroyed one compares equal to none).</summary>
    public static AR_CheckSupported? instance => AppState.Current?.AR_CheckSupported;

    /// <summary>Tells the visitor AR is not supported; may be unset, and then an unsupported result is silent.</summary>
    public CanvasGroupFader? unsuportedPanel;

    /// <summary>AR is usable.</summary>
    public bool hasARSupport { get; private set; }

    /// <summary>The session state recorded at the end of the last check.</summary>
    public SessionState currentState { get; private set; } = SessionState.None;

    protected override void OnCreated()
    {
        var app = AppState.Of(World);
        if (app.AR_CheckSupported == null) app.AR_CheckSupported = this;
        else Destroy(SceneObject);
        World.KeepAcrossScenes(SceneObject);
    }

    protected override void OnFirstFrame() => StartRoutine(CheckAtStartUp());

    private IEnumerator<object?> CheckAtStartUp()
    {
        yield return StartRoutine(CheckSupport());
    }

    /// <summary>
    /// The current answer. A device left needing the install gets a new check (which makes the install request)
    /// that is not waited for; otherwise an unsupported device shows the panel again.
    /// </summary>
    public bool GetARSupported()
    {
        if (currentState is SessionState.NeedsInstall or SessionState.Installing) StartRoutine(CheckSupport());
        else if (!hasARSupport) ShowARNotSupportedPanel();
        return hasARSupport;
    }

    public void ShowARNotSupportedPanel()
    {
        if (unsuportedPanel != null) unsuportedPanel.DoFadeIn(false);
    }

    // At most one request per run: a check that ends in "needs install" ends this run unsupported, and only a
    // later run makes the install request.
    private IEnumerator<object?> CheckSupport()
    {
        if (!hasARSupport)
        {
            var state = ARSession.State;
            if (state is SessionState.None or SessionState.CheckingAvailability) yield return ARSession.CheckAvailability();
            else if (state is SessionState.NeedsInstall or SessionState.Installing) yield return ARSession.Install();
        }
        yield return null;
        var now = ARSession.State;
        hasARSupport = now is SessionState.Ready or SessionState.SessionInitializing or SessionState.SessionTracking;
        currentState = now;
        if (!hasARSupport) ShowARNotSupportedPanel();
    }
}
