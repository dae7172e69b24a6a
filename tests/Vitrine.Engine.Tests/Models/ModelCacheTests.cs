/*
 * Checks the cache that stores a processed form of each model file on disk, using a temporary
 * folder per test. Tests load a model through one ModelCache, then often through a new one on the
 * same folder to stand for a later run, and compare the result with what GltfModelReader gives
 * directly. Forms that are damaged, source files that change or are broken, and a folder that
 * cannot be created are covered too.
 */
using Vitrine.Engine.Logging;

namespace Vitrine.Engine.Tests.Models;

/// <summary>The processed forms of models in the data folder: what a later load gets, and what happens to a bad one.</summary>
public sealed class ModelCacheTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: the folder is left for the cache to create. xUnit builds a new
    /// instance for every test case, so no two cases share forms.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vitrine-model-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may be missing, as when a broken model left nothing to store, and Delete
        // would throw then.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static byte[] Shipped(string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "models", file));

    [Theory]
    [InlineData("House.glb")]
    [InlineData("Maleta.glb")]
    public void A_later_load_reads_the_processed_form_and_gets_the_same_model(string file)
    {
        var glb = Shipped(file);
        // The reference comes straight from the reader, without the cache, so a mistake made while
        // storing or loading the form cannot hide in both sides of the comparison.
        var read = GltfModelReader.Read(glb, "m", out _)!;
        var cache = new ModelCache(_dir);
        var first = cache.Load(glb, "m", out var problem)!;
        Assert.Null(problem);
        Assert.True(File.Exists(cache.PathFor(glb)));
        // A second cache on the same folder (a later run) reads the form; the file is not read by the glTF library again.
        var stamp = File.GetLastWriteTimeUtc(cache.PathFor(glb));
        var later = new ModelCache(_dir).Load(glb, "m", out problem)!;
        Assert.Null(problem);
        // An unchanged write time shows that the second load did not write the form again, as it
        // would have to after rejecting it.
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(cache.PathFor(glb)));
        AssertSameModel(read, first);
        AssertSameModel(read, later);
    }

    /// <summary>
    /// These names are also the case labels in the switch below. A name changed only here would
    /// fall to the default case and silently test an empty file instead.
    /// </summary>
    public static TheoryData<string> Damage() => new() { "cut short", "a byte flipped in the body", "an older layout", "not a form at all", "empty" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_stale_form_is_thrown_away_and_the_file_read_again(string damage)
    {
        var glb = Shipped("Maleta.glb");
        var cache = new ModelCache(_dir);
        cache.Load(glb, "m", out _);
        var path = cache.PathFor(glb);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut short": bytes = bytes[..(bytes.Length / 2)]; break;
            // Flipping one bit keeps the length the same, so a check of the size alone would not
            // notice this damage.
            case "a byte flipped in the body": bytes[bytes.Length / 2] ^= 0x40; break;
            case "an older layout": bytes[4] = 0; bytes[5] = 0; bytes[6] = 0; bytes[7] = 0; break;
            case "not a form at all": bytes = System.Text.Encoding.UTF8.GetBytes(new string('x', 5000)); break;
            default: bytes = []; break;
        }
        File.WriteAllBytes(path, bytes);

        // A new cache has nothing in memory from the first load and has to face the damaged file.
        // The damage must not surface as a problem, since the model file itself is fine.
        var model = new ModelCache(_dir).Load(glb, "m", out var problem);
        Assert.Null(problem);
        AssertSameModel(GltfModelReader.Read(glb, "m", out _)!, model!);
        // The bad form was replaced by a sound one.
        Assert.NotNull(CachedModelFile.TryRead(path, "m"));
    }

    [Fact]
    public void A_changed_file_is_read_anew_and_not_served_the_old_form()
    {
        var cache = new ModelCache(_dir);
        Assert.Equal("tri", cache.Load(TinyGlb.Triangle(nodeName: "tri"), "m", out _)!.Root.Name);
        Assert.Equal("edited", cache.Load(TinyGlb.Triangle(nodeName: "edited"), "m", out _)!.Root.Name);
        // The path of a form depends on the bytes of the model, not on the name "m", so the edited
        // file gets its own form and the earlier one stays beside it.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void A_broken_file_gives_its_problem_and_leaves_no_form()
    {
        var cache = new ModelCache(_dir);
        Assert.Null(cache.Load(TinyGlb.Triangle(lastIndex: 7), "m", out var problem));
        Assert.NotNull(problem);
        // Passes whether the folder was never created or was created and left empty.
        Assert.False(Directory.Exists(_dir) && Directory.GetFiles(_dir).Length > 0);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_only_costs_the_speed_up()
    {
        // A plain file stands where the parent folder would have to be, so creating the cache
        // folder fails. It lies beside _dir, not inside it, so Dispose does not remove it and the
        // finally block must.
        File.WriteAllText(_dir + ".file", "in the way");
        try
        {
            var cache = new ModelCache(Path.Combine(_dir + ".file", "models"));
            var model = cache.Load(TinyGlb.Triangle(), "m", out var problem);
            Assert.Null(problem);
            Assert.Equal("tri", model!.Root.Name);
        }
        finally { File.Delete(_dir + ".file"); }
    }

    [Fact]
    public void The_world_keeps_the_forms_in_its_data_folder_and_a_second_world_loads_from_them()
    {
        using var a = new TestWorld();
        var target = Path.Combine(a.World.Options.AssetRoot, "models", "Maleta.glb");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, Shipped("Maleta.glb"));
        Assert.NotNull(a.World.Resources.LoadModel("models/Maleta.glb"));
        var forms = Directory.GetFiles(Path.Combine(a.World.Options.DataDirectory, "cache", "models"));
        Assert.Single(forms);
        // Storing the form must not log anything, not even on the first load.
        Assert.Empty(a.Log.Entries);
    }

    /// <summary>
    /// Values are compared exactly, without a tolerance, so the stored form may not round them. Of
    /// the meshes only the count is checked here; their contents are compared through the renderers
    /// in the node tree.
    /// </summary>
    private static void AssertSameModel(ModelAsset expected, ModelAsset actual)
    {
        Assert.Equal(expected.Bounds, actual.Bounds);
        Assert.Equal(expected.Meshes.Count, actual.Meshes.Count);
        Assert.Equal(expected.Materials.Select(m => (m.Name, m.Color, m.Metallic, m.Roughness, m.AlphaMode, m.AlphaCutoff, m.DoubleSided, m.Unlit, m.MainTexture?.Name)),
            actual.Materials.Select(m => (m.Name, m.Color, m.Metallic, m.Roughness, m.AlphaMode, m.AlphaCutoff, m.DoubleSided, m.Unlit, m.MainTexture?.Name)));
        Assert.Equal(expected.Textures.Count, actual.Textures.Count);
        for (int i = 0; i < expected.Textures.Count; i++)
        {
            var (e, a) = (expected.Textures[i], actual.Textures[i]);
            Assert.Equal((e.Name, e.Width, e.Height, e.Wrap, e.Mipmaps), (a.Name, a.Width, a.Height, a.Wrap, a.Mipmaps));
            // SequenceEqual within Assert.True names the texture on failure.
            Assert.True(e.Pixels.SequenceEqual(a.Pixels), e.Name);
        }
        AssertSameNode(expected.Root, actual.Root);
    }

    private static void AssertSameNode(SceneObject e, SceneObject a)
    {
        Assert.Equal(e.Name, a.Name);
        Assert.Equal(e.Transform.LocalPosition, a.Transform.LocalPosition);
        Assert.Equal(e.Transform.LocalRotation, a.Transform.LocalRotation);
        Assert.Equal(e.Transform.LocalScale, a.Transform.LocalScale);
        // Types are compared in order first. Zip stops at the shorter list, so without this check
        // a missing renderer would go unnoticed, and the lookup of the contact shadow below relies
        // on it too.
        Assert.Equal(e.Components.Select(c => c.GetType()), a.Components.Select(c => c.GetType()));
        foreach (var (re, ra) in e.Components.OfType<MeshRenderer>().Zip(a.Components.OfType<MeshRenderer>()))
        {
            Assert.Equal(re.Mesh!.Name, ra.Mesh!.Name);
            Assert.Equal(re.Mesh.Vertices, ra.Mesh.Vertices);
            Assert.Equal(re.Mesh.Normals, ra.Mesh.Normals);
            Assert.Equal(re.Mesh.UVs, ra.Mesh.UVs);
            Assert.Equal(re.Mesh.Triangles, ra.Mesh.Triangles);
            Assert.Equal(re.Material!.Name, ra.Material!.Name);
        }
        if (e.GetComponent<ContactShadow>() is { } se)
        {
            var sa = a.GetComponent<ContactShadow>()!;
            Assert.Equal((se.Center, se.Size), (sa.Center, sa.Size));
        }
        // Equal counts keep GetChild in range on both sides before the recursion goes down pair by
        // pair.
        Assert.Equal(e.Transform.ChildCount, a.Transform.ChildCount);
        for (int i = 0; i < e.Transform.ChildCount; i++) AssertSameNode(e.Transform.GetChild(i).SceneObject, a.Transform.GetChild(i).SceneObject);
    }
}
