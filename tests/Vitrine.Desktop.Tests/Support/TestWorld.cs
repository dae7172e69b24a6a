/*
 * Gives each test its own engine world over a temporary asset folder, which Dispose hands back to
 * TempAssets.
 */
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Testing;

namespace Vitrine.Desktop.Tests;

/// <summary>A world on a temporary folder of assets, with its log captured.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly TempAssets _folder = new("desktop-tests");

    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    public string Root => _folder.Root;

    public TestWorld()
    {
        World = new World(_folder.WorldOptions());
        // Attached once the world exists, so Log holds only what is written after construction.
        World.Log.AddSink(Log);
    }

    public SceneObject Make(string name = "Object") => new(World, name);

    public void Dispose() => _folder.Dispose();
}
