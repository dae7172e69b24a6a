using System.Numerics;
using Vitrine.Engine.Logging;
using Vitrine.Testing;

namespace Vitrine.Engine.UI.Tests;

/// <summary>A world with the interface toolkit on a temporary asset folder, a scripted finger, stepped at 1/60 s, log captured.</summary>
public sealed class UIWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    public Finger Finger { get; } = new();
    private readonly TempAssets _folder = new("ui-tests");

    public string Root => _folder.Root;
    public UISystem UI => UISystem.Of(World)!;

    public UIWorld(int width = 1080, int height = 1920)
    {
        World = new World(_folder.WorldOptions());
        World.Log.AddSink(Log);
        World.Screen.SetSize(width, height, World.Screen.Dpi);
        World.Install(new UIModule());
        World.Input.AddSource(Finger);
    }

    public string WriteAsset(string relative, string text) => _folder.WriteAsset(relative, text);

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

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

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

    public void Dispose() => _folder.Dispose();
}
