using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.Testing;

/// <summary>A world on a temporary folder of assets, stepped at 1/60 s, with its log captured.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TempAssets _folder = new("tests");

    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    public string Root => _folder.Root;

    public TestWorld()
    {
        World = new World(_folder.WorldOptions());
        World.Log.AddSink(Log);
    }

    /// <summary>Writes a file under the asset folder.</summary>
    public string WriteAsset(string relative, string text) => _folder.WriteAsset(relative, text);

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

    public SceneObject Make(string name = "Object") => new(World, name);

    public void Dispose() => _folder.Dispose();
}
