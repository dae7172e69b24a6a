using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;
using Vitrine.XR;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>
/// A world on a temporary asset folder, stepped at 1/60 s, with its log captured, and the app's static state
/// fresh: cleared when made and again after the run has been shut down. The interface toolkit is installed;
/// the simulated AR device too when options for it are given (before the toolkit, as the host does), seeing the
/// shipped room.
/// </summary>
public sealed class AppWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>A scene with no objects.</summary>
    public const string Empty = """{ "objects": [] }""";

    private readonly TempAssets _folder = new("app-tests");

    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    public string Root => _folder.Root;

    public AppWorld(XROptions? xr = null)
    {
        StaticState.ResetForTests();
        World = new World(_folder.WorldOptions());
        if (xr != null)
        {
            CopyShipped(xr.RoomFile);
            World.Install(new XRModule(xr));
        }
        World.Install(new UIModule());
        World.Types.Register(typeof(SceneController).Assembly);
        World.Types.Register(typeof(AppWorld).Assembly);
        World.Log.AddSink(Log);
    }

    public PreferenceStore Prefs => World.Preferences;

    /// <summary>The repository's assets folder, found above the test output.</summary>
    public static string ShippedAssets
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "assets", "build.json"))) dir = dir.Parent;
            return dir == null ? throw new DirectoryNotFoundException("no assets/build.json above the test output") : Path.Combine(dir.FullName, "assets");
        }
    }

    /// <summary>Copies a shipped asset (a path under assets/) into this world's asset folder.</summary>
    public void CopyShipped(string relative)
    {
        var target = Path.Combine(Root, "assets", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(ShippedAssets, relative), target, overwrite: true);
    }

    /// <summary>Writes a text file (a template, say) under this world's asset folder.</summary>
    public void WriteAsset(string relative, string text) => _folder.WriteAsset(relative, text);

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
    public void WriteBuildList(params string[] scenes)
    {
        World.Scenes.BuildList = new BuildList();
        for (int i = 0; i < scenes.Length; i++)
        {
            var file = $"scenes/S{i}.json";
            _folder.WriteAsset(file, scenes[i]);
            World.Scenes.BuildList.Add(BuildList.NameOf(file), file);
        }
    }

    /// <summary>Loads <paramref name="index"/> in place of all scenes and runs until its objects have started.</summary>
    public void Open(int index)
    {
        World.Scenes.LoadSceneAsync(index, LoadSceneMode.Single);
        Step(2);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public bool IsLoaded(int index) => World.Scenes.GetSceneByBuildIndex(index) != null;

    /// <summary>The log lines of one level that start with <paramref name="prefix"/>.</summary>
    public List<string> Lines(LogLevel level, string prefix = "") =>
        Log.Messages(level).Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public List<string> AllLines(string prefix) =>
        Log.All.Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        World.Shutdown();
        StaticState.ResetForTests();
        _folder.Dispose();
    }
}
