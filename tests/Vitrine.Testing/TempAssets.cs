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

    /// <summary>The repository's assets folder (scenes, templates, the room...), found above the test output.</summary>
    public static string ShippedAssets
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "assets", "build.json"))) dir = dir.Parent;
            return dir == null ? throw new DirectoryNotFoundException("no assets/build.json above the test output") : Path.Combine(dir.FullName, "assets");
        }
    }

    /// <summary>
    /// Copies the assets shipped next to the test binaries (the project's assets/ folder) in; the generated ones must
    /// be among them (<paramref name="generated"/> names those the test reads, paths under assets/).
    /// </summary>
    public void CopyShippedAssets(params string[] generated)
    {
        foreach (var path in generated) GeneratedAssets.NextToTests(path);
        CopyTree(Path.Combine(AppContext.BaseDirectory, "assets"), AssetRoot);
    }

    /// <summary>Copies a shipped asset, a file or a folder given as a path under assets/, in.</summary>
    public void CopyShipped(string relative)
    {
        var from = Path.Combine(ShippedAssets, relative);
        if (GeneratedAssets.IsGenerated(relative)) GeneratedAssets.Require(from, "assets/" + relative);
        var to = Path.Combine(AssetRoot, relative);
        if (Directory.Exists(from)) CopyTree(from, to);
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to, overwrite: true);
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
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
