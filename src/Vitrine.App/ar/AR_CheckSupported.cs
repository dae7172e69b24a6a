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

    /// <summary>The panel's heading and message, told what the device lacks; optional (the panel's own texts stay).</summary>
    public Vitrine.Engine.UI.Label? panelHeading;
    public Vitrine.Engine.UI.Label? panelMessage;

    // What the panel says, by the device's state.
    public const string UnsupportedHeading = "AR is not supported";
    public const string UnsupportedMessage = "This device cannot show the exhibits in augmented reality.";
    public const string NeedsInstallHeading = "AR needs an install";
    public const string NeedsInstallMessage = "This device needs its AR service installed to show the exhibits in augmented reality. OK installs it.";
    public const string InstallFailedHeading = "AR could not be installed";
    public const string InstallFailedMessage = "The AR service could not be installed. The exhibits can still be seen in the 3D view.";

    private bool _installFailed;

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
        if (currentState is (SessionState.NeedsInstall or SessionState.Installing) && !_installFailed) StartRoutine(CheckSupport());
        else if (!hasARSupport) ShowARNotSupportedPanel();
        return hasARSupport;
    }

    public void ShowARNotSupportedPanel()
    {
        if (unsuportedPanel == null) return;
        var (heading, message) = _installFailed ? (InstallFailedHeading, InstallFailedMessage)
            : currentState is SessionState.NeedsInstall or SessionState.Installing ? (NeedsInstallHeading, NeedsInstallMessage)
            : (UnsupportedHeading, UnsupportedMessage);
        if (panelHeading != null) panelHeading.Text = heading;
        if (panelMessage != null) panelMessage.Text = message;
        unsuportedPanel.DoFadeIn(false);
    }

    // At most one request per run: a check that ends in "needs install" ends this run unsupported, and only a
    // later run makes the install request.
    //
    // The answer to an install request tells the visitor only where they asked for it: a result that comes after
    // they left the screen (for the gallery, say) is logged, not put up over whatever they are looking at now.
    private IEnumerator<object?> CheckSupport()
    {
        bool installing = false;
        var askedOn = World.Scenes.ActiveScene;
        if (!hasARSupport)
        {
            var state = ARSession.State;
            if (state is SessionState.None or SessionState.CheckingAvailability) yield return ARSession.CheckAvailability();
            else if (state is SessionState.NeedsInstall or SessionState.Installing)
            {
                installing = true;
                yield return ARSession.Install();
            }
        }
        yield return null;
        var now = ARSession.State;
        hasARSupport = now is SessionState.Ready or SessionState.SessionInitializing or SessionState.SessionTracking;
        currentState = now;
        if (installing && !hasARSupport)
        {
            _installFailed = true;
            World.Log.Warning($"AR install failed: the device's AR service is still not usable ({now})");
            if (!ReferenceEquals(World.Scenes.ActiveScene, askedOn)) yield break;
        }
        if (!hasARSupport) ShowARNotSupportedPanel();
    }
}
