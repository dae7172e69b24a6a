using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;
using Vitrine.Testing;
using Vitrine.XR;

namespace Vitrine.App.Tests;

/// <summary>
/// The test world (<see cref="TestWorld"/>) with the app's component types, and the app's static state
/// fresh: cleared when made and again after the run has been shut down. The interface toolkit is installed;
/// the simulated AR device too when options for it are given (before the toolkit, as the host does), seeing the
/// shipped room.
/// </summary>
public sealed class AppWorld : IDisposable
{
    public const float Frame = TestWorld.Frame;

    /// <summary>A scene with no objects.</summary>
    public const string Empty = """{ "objects": [] }""";

    private readonly TestWorld _t = new("app-tests");

    public World World => _t.World;
    public CaptureLogSink Log => _t.Log;
    public string Root => _t.Root;

    public AppWorld(XROptions? xr = null)
    {
        StaticState.ResetForTests();
        if (xr != null)
        {
            CopyShipped(xr.RoomFile);
            CopyShipped("resources/posters"); // the room's posters
            World.Install(new XRModule(xr));
        }
        World.Install(new UIModule());
        World.Types.Register(typeof(SceneController).Assembly);
        World.Types.Register(typeof(AppWorld).Assembly);
    }

    public PreferenceStore Prefs => World.Preferences;

    /// <summary>The repository's assets folder, found above the test output.</summary>
    public static string ShippedAssets => TempAssets.ShippedAssets;

    /// <summary>Copies a shipped asset (a path under assets/) into this world's asset folder.</summary>
    public void CopyShipped(string relative) => _t.Folder.CopyShipped(relative);

    /// <summary>Writes a text file (a template, say) under this world's asset folder.</summary>
    public void WriteAsset(string relative, string text) => _t.Folder.WriteAsset(relative, text);

    /// <summary>Fingers and a device pose the test sets frame by frame; installed on first use.</summary>
    public Fingers Fingers
    {
        get
        {
            if (_fingers == null) World.Input.AddSource(_fingers = new Fingers());
            return _fingers;
        }
    }

    private Fingers? _fingers;

    /// <summary>Presses the back key in the next frame.</summary>
    public void PressBack() => World.Input.AddSource(new BackPress());

    private sealed class BackPress : IInputSource
    {
        private bool _done;

        public void Sample(World world, InputFrame frame)
        {
            if (_done) return;
            frame.PressBackKey();
            _done = true;
        }
    }

    /// <summary>Writes scene files (under scenes/, named after their index) and a build list naming them in order.</summary>
    public void WriteBuildList(params string[] scenes) =>
        _t.WriteBuildList(scenes.Select((json, i) => ($"scenes/S{i}.json", json)).ToArray());

    /// <summary>Loads <paramref name="index"/> in place of all scenes and runs until its objects have started.</summary>
    public void Open(int index)
    {
        World.Scenes.LoadSceneAsync(index, LoadSceneMode.Single);
        Step(2);
    }

    public void Step(int frames = 1) => _t.Step(frames);

    public bool IsLoaded(int index) => World.Scenes.GetSceneByBuildIndex(index) != null;

    /// <summary>The log lines of one level that start with <paramref name="prefix"/>.</summary>
    public List<string> Lines(LogLevel level, string prefix = "") => _t.Lines(level, prefix);

    public List<string> AllLines(string prefix) =>
        Log.All.Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        World.Shutdown();
        StaticState.ResetForTests();
        _t.Dispose();
    }
}
