namespace Vitrine.Testing;

/// <summary>
/// The generated assets a test reads (models, clips, posters, textures, panoramas under assets/, and the gallery's
/// pictures), found or reported: a missing one fails the test with one line saying which build makes it, in place
/// of a missing-folder error from deep inside a copy.
/// </summary>
public static class GeneratedAssets
{
    /// <summary>The folders under assets/ that the build generates.</summary>
    private static readonly string[] Folders = ["models", "clips", "resources/generated"];

    /// <summary>True when <paramref name="assetPath"/> (a path under assets/) lies in a generated folder.</summary>
    public static bool IsGenerated(string assetPath)
    {
        var path = assetPath.Replace('\\', '/').TrimEnd('/');
        return Folders.Any(f => path == f || path.StartsWith(f + "/", StringComparison.Ordinal));
    }

    /// <summary>
    /// <paramref name="fullPath"/>, a generated file or folder (named in the message by <paramref name="name"/>),
    /// when it is there; otherwise the one-line failure.
    /// </summary>
    public static string Require(string fullPath, string name)
    {
        if (File.Exists(fullPath) || Directory.Exists(fullPath)) return fullPath;
        throw new FileNotFoundException(MissingLine(name), fullPath);
    }

    /// <summary>A generated asset copied next to the test binaries (by a project with VitrineCopiesAssets).</summary>
    public static string NextToTests(string assetPath) =>
        Require(Path.Combine(AppContext.BaseDirectory, "assets", assetPath), "assets/" + assetPath);

    public static string MissingLine(string name) =>
        $"Generated asset '{name}' is missing: the build makes it (tools/Vitrine.AssetGen, called by build/GeneratedAssets.targets " +
        "for every project with VitrineGeneratesAssets or VitrineCopiesAssets): run `dotnet build` on this test project or on Vitrine.sln.";
}
