using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// The app's world in one definition: installs the AR device (first: its per-frame work comes before
/// everything else), then the interface toolkit, then makes the app's components known to scene files and
/// gives the world its <see cref="AppState"/>; a new world starts the app afresh (see the back-to-menu flag). Hosts, tests and benches build the app's world by installing this.
/// </summary>
public sealed class AppModule : IEngineModule
{
    private AppState? _state;

    public AppModule(AppOptions? options = null) => Options = options ?? new AppOptions();

    public AppOptions Options { get; }

    /// <summary>The state of the world this module was installed in.</summary>
    public AppState State => _state ?? throw new InvalidOperationException($"{nameof(AppModule)} is not installed in a world yet");

    public void Install(World world)
    {
        // The state is the world's own: one module installed in two worlds would make them share it.
        if (_state != null) throw new InvalidOperationException($"This {nameof(AppModule)} is installed in another world already; make one per world.");
        if (Options.XR is { } xr) world.Install(new XRModule(xr));
        else world.Types.Register(typeof(XRModule).Assembly); // the app's scenes still name AR components; they find no device
        world.Install(new UIModule());
        world.Types.Register(typeof(AppModule).Assembly);
        var state = _state = new AppState(Options);
        world.Scenes.SceneUnloaded += _ => state.ForgetDestroyed();
        // The flag is a way back within a run (from a flow to the exhibit list): a run that ended inside a flow
        // must not make the next start open on the list. A fresh start begins at the title.
        world.Preferences.DeleteKey(PublicConstants.key_BackToMenu);
        var faders = new List<CanvasGroupFader>();
        world.AddSettleCheck(() => NoPanelFading(world, faders));
    }

    /// <summary>No panel is fading in or out (the list is reused, so the check allocates nothing once it has grown).</summary>
    private static bool NoPanelFading(World world, List<CanvasGroupFader> faders)
    {
        faders.Clear();
        world.FindAll(includeInactive: false, faders);
        bool fading = false;
        foreach (var f in faders) fading |= f.GetIsFading();
        faders.Clear();
        return !fading;
    }
}
