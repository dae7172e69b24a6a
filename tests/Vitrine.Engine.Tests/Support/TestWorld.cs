/*
 * Gives the tests a complete world on a throwaway folder, with helpers to write assets, make
 * objects and advance time by fixed frames. A test constructs it, writes its files, requests loads
 * and then calls Step, as the world moves only when stepped. Disposing it deletes the folder.
 */
using Vitrine.Engine.Logging;

namespace Vitrine.Engine.Tests;

/// <summary>A world on a temporary folder of assets, stepped at 1/60 s, with its log captured.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    public string Root { get; }

    public TestWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "vitrine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "assets"));
        World = new World(new WorldOptions
        {
            AssetRoot = Path.Combine(Root, "assets"),
            DataDirectory = Path.Combine(Root, "data"),
            PreferencesFile = Path.Combine(Root, "config", "preferences.json"),
        });
        // Attached once the world exists, so entries logged during its construction aren't
        // captured.
        World.Log.AddSink(Log);
    }

    /// <summary>Writes a file under the asset folder.</summary>
    public string WriteAsset(string relative, string text)
    {
        var full = Path.Combine(Root, "assets", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Writes scene files and a build list naming them in order.</summary>
    public void WriteBuildList(params (string File, string Json)[] scenes)
    {
        foreach (var (file, json) in scenes) WriteAsset(file, json);
        // Starts a fresh list on each call, so indices count from 0 in the order given and earlier
        // entries don't remain.
        World.Scenes.BuildList = new BuildList();
        foreach (var (file, _) in scenes) World.Scenes.BuildList.Add(BuildList.NameOf(file), file);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public SceneObject Make(string name = "Object") => new(World, name);

    public void Dispose()
    {
        // A file still in use must not fail the test, so an IOException only leaves the folder
        // behind.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
