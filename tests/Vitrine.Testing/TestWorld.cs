using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.Testing;

/// <summary>
/// A world on a temporary folder of assets, stepped at 1/60 s, with its log captured from the start. The
/// suites' own fixtures (the interface, the AR device, the app) are this one with their modules installed.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestWorld(string suite = "tests")
    {
        Folder = new TempAssets(suite);
        World = new World(Folder.WorldOptions());
        World.Log.AddSink(Log);
    }

    public TempAssets Folder { get; }
    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    public string Root => Folder.Root;

    /// <summary>Writes a file under the asset folder.</summary>
    public string WriteAsset(string relative, string text) => Folder.WriteAsset(relative, text);

    /// <summary>Writes scene files and a build list naming them in order.</summary>
    public void WriteBuildList(params (string File, string Json)[] scenes)
    {
        foreach (var (file, json) in scenes) WriteAsset(file, json);
        World.Scenes.BuildList = new BuildList();
        foreach (var (file, _) in scenes) World.Scenes.BuildList.Add(BuildList.NameOf(file), file);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public SceneObject Make(string name = "Object") => new(World, name);

    /// <summary>The captured lines of one level that start with <paramref name="prefix"/>.</summary>
    public List<string> Lines(LogLevel level, string prefix = "") =>
        Log.Messages(level).Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Dispose() => Folder.Dispose();
}
