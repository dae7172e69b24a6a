using System.Security.Cryptography;
using System.Text;

namespace Vitrine.AssetGen.Stamp;

/// <summary>
/// The files whose content decides what the generator writes: its own code and project, the fonts it letters
/// with, the gallery's catalogue and the exhibit list (the cards' pictures). The hash over their paths and contents is the stamp's key, so a change to
/// any of them makes the next build run the generator again, and nothing else does (not a rebuild, not another
/// configuration).
/// </summary>
public static class GeneratorSources
{
    private const string ToolFolder = "tools/Vitrine.AssetGen";

    /// <summary>The source files under the repository root, relative with '/' separators, in ordinal order.</summary>
    public static List<string> Files(string repositoryRoot)
    {
        var files = new List<string>();
        var tool = Path.Combine(repositoryRoot, ToolFolder);
        if (Directory.Exists(tool))
        {
            foreach (var file in Directory.EnumerateFiles(tool, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Relative(repositoryRoot, file);
                if (!relative.StartsWith(ToolFolder + "/bin/", StringComparison.Ordinal) && !relative.StartsWith(ToolFolder + "/obj/", StringComparison.Ordinal))
                    files.Add(relative);
            }
            files.AddRange(Directory.EnumerateFiles(tool, "*.csproj").Select(f => Relative(repositoryRoot, f)));
        }
        var fonts = Path.Combine(repositoryRoot, "assets", "fonts");
        if (Directory.Exists(fonts)) files.AddRange(Directory.EnumerateFiles(fonts, "*.ttf").Select(f => Relative(repositoryRoot, f)));
        if (File.Exists(Path.Combine(repositoryRoot, Gallery.GalleryImages.CatalogueFile))) files.Add(Gallery.GalleryImages.CatalogueFile);
        if (File.Exists(Path.Combine(repositoryRoot, Gallery.CardPictures.ExhibitsFile))) files.Add(Gallery.CardPictures.ExhibitsFile);
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>The key: a hash over each source's path and content hash, in a stable order.</summary>
    public static string Key(string repositoryRoot)
    {
        using var all = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var relative in Files(repositoryRoot))
        {
            using var stream = File.OpenRead(Path.Combine(repositoryRoot, relative));
            all.AppendData(Encoding.UTF8.GetBytes(relative + "=" + Convert.ToHexString(SHA256.HashData(stream)) + "\n"));
        }
        return Convert.ToHexString(all.GetHashAndReset());
    }

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
