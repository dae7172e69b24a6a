/*
 * Runs the asset generators into a temporary folder and checks their output, the stamp that
 * records it and the key computed from their sources. The determinism test hashes two complete
 * runs and compares them; the stamp and key tests write small files of their own instead of
 * generating. The last tests cover a generator whose program is missing: the run still succeeds,
 * the program's name is kept, and a stamp that carries it turns stale once the program can be
 * found.
 */
using System.Security.Cryptography;
using Vitrine.AssetGen.Stamp;

namespace Vitrine.AssetGen.Tests;

/// <summary>The generator gives the same bytes on every run, and its stamp tells fresh outputs from stale ones.</summary>
public sealed class DeterminismTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh GUID gives each test a folder of its
    /// own and none sees another's files or stamp.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vitrine-assetgen-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // ends quietly too, as does one whose files are still held open.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs all the generators into a subfolder and maps each file's relative path, with forward
    /// slashes on every platform, to the SHA-256 of its bytes. A failed run shows the generator's
    /// log as the assertion message.
    /// </summary>
    private Dictionary<string, string> GenerateAndHash(string folder)
    {
        var output = new GeneratorOutput(Path.Combine(_root, folder));
        var log = new StringWriter();
        Assert.True(GeneratorRun.Run(Generators.All, output, log), log.ToString());
        return Directory.EnumerateFiles(output.Root, "*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(output.Root, f).Replace('\\', '/'),
            f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
    }

    [Fact]
    public void Two_runs_write_the_same_files_byte_for_byte()
    {
        var first = GenerateAndHash("a");
        var second = GenerateAndHash("b");
        // Directory enumeration promises no order, hence the sorting. Comparing the names first
        // also means that the lookup in second below cannot miss a key.
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        foreach (var (file, hash) in first) Assert.True(hash == second[file], $"{file} differs between runs");
        // Every family wrote something where the app reads it.
        Assert.Contains("assets/models/House.glb", first.Keys);
        Assert.Contains("assets/resources/generated/posters/TargetTest1.png", first.Keys);
        Assert.Contains("assets/resources/generated/panoramas/Lakeside.jpg", first.Keys);
        Assert.Contains("assets/resources/generated/textures/wood_floor.png", first.Keys);
    }

    [Fact]
    public void The_stamp_is_fresh_only_for_its_key_with_all_its_files_present()
    {
        var output = new GeneratorOutput(_root);
        output.WriteAllText("assets/models/A.glb", "a");
        GenerationStamp.Write(output, "key1", output.Written);
        Assert.True(GenerationStamp.IsFresh(_root, "key1"));
        Assert.False(GenerationStamp.IsFresh(_root, "key2"));
        File.Delete(output.FullPath("assets/models/A.glb"));
        Assert.False(GenerationStamp.IsFresh(_root, "key1"));
        // A folder with no stamp counts as stale and does not throw.
        Assert.False(GenerationStamp.IsFresh(Path.Combine(_root, "elsewhere"), "key1"));
    }

    [Fact]
    public void The_key_changes_with_a_source_file_and_with_nothing_else()
    {
        var repo = Path.Combine(_root, "repo");
        void Write(string relative, string text)
        {
            var path = Path.Combine(repo, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Write("tools/Vitrine.AssetGen/Program.cs", "one");
        Write("tools/Vitrine.AssetGen/Vitrine.AssetGen.csproj", "<Project />");
        Write("assets/fonts/A.ttf", "font");
        Write(Gallery.GalleryImages.CatalogueFile, "rows");
        var key = GeneratorSources.Key(repo);
        // The expected list is in sorted order and relative to the repository, with forward
        // slashes.
        Assert.Equal(
            ["assets/fonts/A.ttf", "assets/resources/GalleryData.txt", "tools/Vitrine.AssetGen/Program.cs", "tools/Vitrine.AssetGen/Vitrine.AssetGen.csproj"],
            GeneratorSources.Files(repo));

        // Build outputs and the generated files themselves are no sources.
        Write("tools/Vitrine.AssetGen/obj/Generated.cs", "x");
        Write("tools/Vitrine.AssetGen/bin/Debug/Other.cs", "x");
        Write("assets/models/House.glb", "x");
        Assert.Equal(key, GeneratorSources.Key(repo));

        Write("tools/Vitrine.AssetGen/Program.cs", "two");
        Assert.NotEqual(key, GeneratorSources.Key(repo));
        // Putting the old text back restores the old key although the file has been written again,
        // so the key follows content and not write times.
        Write("tools/Vitrine.AssetGen/Program.cs", "one");
        Assert.Equal(key, GeneratorSources.Key(repo));
        Write(Gallery.GalleryImages.CatalogueFile, "other rows");
        Assert.NotEqual(key, GeneratorSources.Key(repo));
    }

    [Fact]
    public void A_generator_that_cannot_run_here_is_skipped_with_a_warning_not_a_failure()
    {
        var log = new StringWriter();
        var output = new GeneratorOutput(_root);
        Assert.True(GeneratorRun.Run([new Skipping("no-such-program-here")], output, log));
        Assert.Contains("warning: clips skipped: no-such-program-here was not found", log.ToString());
        Assert.Equal(["no-such-program-here"], output.NeededPrograms);
    }

    [Fact]
    public void A_stamp_naming_a_program_a_skipped_family_needs_goes_stale_once_the_program_is_installed()
    {
        var output = new GeneratorOutput(_root);
        GenerationStamp.Write(output, "key", [], ["no-such-program-here"]);
        Assert.True(GenerationStamp.IsFresh(_root, "key"));

        // "sh" stands for a program that has been installed since.
        GenerationStamp.Write(output, "key", [], ["sh"]);
        // No files are listed and the key matches, so only the needed program can make this stamp
        // stale. The test relies on sh being found on the machine.
        Assert.False(GenerationStamp.IsFresh(_root, "key"));
    }

    private sealed class Skipping(string program) : IAssetGenerator
    {
        public string Name => "clips";
        /// <summary>
        /// The message ends up in the log's warning, and the separate program argument in
        /// NeededPrograms.
        /// </summary>
        public void Generate(GeneratorOutput output) => throw new GeneratorSkippedException(program + " was not found", program);
    }
}
