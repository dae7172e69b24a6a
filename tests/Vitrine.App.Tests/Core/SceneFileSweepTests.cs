using CsCheck;
using Vitrine.Engine;
using Vitrine.Engine.Serialization;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>
/// The shipped scenes and templates, damaged in many ways, are read as a run reads them: each either builds or
/// is refused with the one error line naming the file and the object; no other exception comes out.
/// </summary>
public sealed class SceneFileSweepTests : IDisposable
{
    private readonly TempAssets _folder = new("app-tests");

    [Fact]
    public void Damaged_scenes_and_templates_are_refused_with_a_line_naming_the_file_never_an_other_exception()
    {
        // Everything the shipped files refer to is seen through links; the damaged files go to a folder of their own.
        foreach (var sub in new[] { "scenes", "prefabs", "models", "resources", "settings", "fonts", "clips", "environment" })
            if (Directory.Exists(Path.Combine(TempAssets.ShippedAssets, sub)))
                Directory.CreateSymbolicLink(Path.Combine(_folder.AssetRoot, sub), Path.Combine(TempAssets.ShippedAssets, sub));
        var world = new World(_folder.WorldOptions());
        world.Install(new AppModule());

        var files = Directory.GetFiles(Path.Combine(TempAssets.ShippedAssets, "scenes"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(TempAssets.ShippedAssets, "prefabs"), "*.json")).Order().ToArray();
        var damaged = files.Select(f => InputSweep.DamagedJson(File.ReadAllText(f))).ToArray();
        var gen = Gen.Int[0, files.Length - 1].SelectMany(i => damaged[i].Select(bytes => (i, bytes)));
        int n = 0;
        InputSweep.Run(gen, input =>
        {
            var relative = $"damaged/{n++}-{Path.GetFileName(files[input.i])}";
            Directory.CreateDirectory(Path.Combine(_folder.AssetRoot, "damaged"));
            File.WriteAllBytes(Path.Combine(_folder.AssetRoot, relative), input.bytes);
            try
            {
                if (files[input.i].Contains("/prefabs/", StringComparison.Ordinal)) world.SceneFiles.LoadTemplate(relative);
                else world.SceneFiles.LoadScene(relative);
            }
            catch (SceneFileException e)
            {
                Assert.Contains(relative, e.Message);
            }
        }, cases: 5000, print: input => files[input.i] + ":\n" + InputSweep.Print(input.bytes));
    }

    public void Dispose() => _folder.Dispose();
}
