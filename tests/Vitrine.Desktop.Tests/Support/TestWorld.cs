using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.Desktop.Tests;

/// <summary>A world on a temporary folder of assets, with its log captured.</summary>
public sealed class TestWorld : IDisposable
{
    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    public string Root { get; }

    public TestWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "vitrine-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "assets"));
        World = new World(new WorldOptions
        {
            AssetRoot = Path.Combine(Root, "assets"),
            DataDirectory = Path.Combine(Root, "data"),
            PreferencesFile = Path.Combine(Root, "config", "preferences.json"),
        });
        World.Log.AddSink(Log);
    }

    public SceneObject Make(string name = "Object") => new(World, name);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
