using Vitrine.Engine;

namespace Vitrine.Testing;

/// <summary>
/// A temporary folder for one test's world: assets/, data/ and config/ under a fresh directory, removed on
/// dispose. Tests write the scene files they need, or copy the shipped assets in.
/// </summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets(string suite)
    {
        Root = Path.Combine(Path.GetTempPath(), "vitrine-" + suite, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(AssetRoot);
    }

    public string Root { get; }
    public string AssetRoot => Path.Combine(Root, "assets");
    public string DataDirectory => Path.Combine(Root, "data");
    public string PreferencesFile => Path.Combine(Root, "config", "preferences.json");

    /// <summary>World options pointing every folder of the world into this one.</summary>
    public WorldOptions WorldOptions() => new()
    {
        AssetRoot = AssetRoot,
        DataDirectory = DataDirectory,
        PreferencesFile = PreferencesFile,
    };

    /// <summary>Writes a text file under assets/ and returns its full path.</summary>
    public string WriteAsset(string relative, string text)
    {
        var full = Path.Combine(AssetRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Copies the assets shipped next to the test binaries (the project's assets/ folder) in.</summary>
    public void CopyShippedAssets()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(AssetRoot, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
