using System.Numerics;
using Vitrine.Engine.Logging;
using Vitrine.Testing;

namespace Vitrine.Engine.UI.Tests;

/// <summary>The test world (<see cref="TestWorld"/>) with the interface toolkit and a scripted finger.</summary>
public sealed class UIWorld : IDisposable
{
    public const float Frame = TestWorld.Frame;

    private readonly TestWorld _t = new("ui-tests");

    public World World => _t.World;
    public CaptureLogSink Log => _t.Log;
    public Finger Finger { get; } = new();

    public string Root => _t.Root;
    public UISystem UI => UISystem.Of(World)!;

    public UIWorld(int width = 1080, int height = 1920)
    {
        World.Screen.SetSize(width, height, World.Screen.Dpi);
        World.Install(new UIModule());
        World.Types.Register(typeof(UIWorld).Assembly); // the test components scene files name
        World.Input.AddSource(Finger);
    }

    public string WriteAsset(string relative, string text) => _t.WriteAsset(relative, text);

    /// <summary>Loads a scene file (the "objects" list given) as the only scene and steps until its objects have started.</summary>
    public void LoadScene(string objectsJson, string name = "Screen")
    {
        var file = $"scenes/{name}.json";
        WriteAsset(file, "{ \"objects\": " + objectsJson + " }");
        World.Scenes.BuildList = new BuildList();
        World.Scenes.BuildList.Add(name, file);
        var op = World.Scenes.LoadSceneAsync(0)!;
        for (int i = 0; i < 5 && !op.IsDone; i++) Step();
        Assert.True(op.Succeeded, $"scene did not load: {op.Error} {string.Join(" | ", Log.Entries.Select(e => e.Message))}");
        Step(); // before-first-frame steps
    }

    public SceneObject Get(string path) => World.Objects.FindByPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    public T Get<T>(string path) where T : class => Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public Vector2 CentreOf(string path) => World.Input.ScreenPointOfPath!(path) ?? throw new InvalidOperationException($"'{path}' has no screen point");

    public void Step(int frames = 1) => _t.Step(frames);

    /// <summary>A press at <paramref name="from"/>, moves through the points (one frame each), and a release at the last.</summary>
    public void Gesture(Vector2 from, params Vector2[] through)
    {
        Finger.Down(from);
        Step();
        foreach (var p in through)
        {
            Finger.Move(p);
            Step();
        }
        Finger.Up(through.Length > 0 ? through[^1] : from);
        Step();
    }

    public void Tap(Vector2 at) => Gesture(at);

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose() => _t.Dispose();
}
