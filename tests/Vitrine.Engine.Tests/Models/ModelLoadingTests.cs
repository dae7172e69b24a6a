/*
 * Writes small generated glTF binaries into a test world's asset folder, loads them through
 * World.Resources, and checks what comes back or what was logged. Good files show the conversion
 * to the engine's space, sharing between copies and release; bad ones must give null and an error
 * line. Two tests go through a scene file instead and step the world before they look for its
 * objects. xUnit builds a new instance for each test case, so the world and its log start fresh
 * and the log assertions see that case alone.
 */
using System.Numerics;
using Vitrine.Engine.Logging;

namespace Vitrine.Engine.Tests.Models;

/// <summary>glTF models as the engine reads them: space, winding, materials, sharing between copies, release, and bad files.</summary>
public sealed class ModelLoadingTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The path is relative to the asset root, as LoadModel takes it. The folder is created first
    /// because WriteAllBytes does not make missing directories.
    /// </summary>
    private void WriteModel(string relative, byte[] bytes)
    {
        var full = Path.Combine(_t.World.Options.AssetRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    [Fact]
    public void A_model_is_mirrored_into_the_engines_left_handed_space_with_its_fronts_kept()
    {
        WriteModel("models/tri.glb", TinyGlb.Triangle());
        var model = _t.World.Resources.LoadModel("models/tri.glb")!;

        var node = model.Root;
        Assert.Equal("tri", node.Name);
        // The file puts the node at z = 2 and its vertices at z = 1. Mirroring z has to reach
        // both, giving -2 here and -1 for the vertices below; flipping only one would move the
        // triangle relative to its node.
        Near.Equal(new Vector3(0, 0, -2), node.Transform.LocalPosition);
        var mesh = node.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.All(mesh.Vertices, v => Assert.Equal(-1f, v.Z));
        Assert.All(mesh.Normals, n => Near.Equal(-Vector3.UnitZ, n));
        // The engine's fronts: cross(b - a, c - a) points out of the front, the way the normals say.
        var (a, b, c) = (mesh.Vertices[mesh.Triangles[0]], mesh.Vertices[mesh.Triangles[1]], mesh.Vertices[mesh.Triangles[2]]);
        // Mirroring one axis reverses the winding, so the loader must also swap the index order.
        // Without that swap this dot product would be negative and the triangle would face away
        // from its normals.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[0]) > 0);

        var material = node.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal("red", material.Name);
        Assert.Equal(new Color(1, 0, 0, 0.5f), material.Color);
        Assert.Equal(AlphaMode.Blend, material.AlphaMode);
        Near.Equal(0.25f, material.Metallic);
        Near.Equal(0.75f, material.Roughness);
        Assert.Empty(_t.Log.Entries);
    }

    [Fact]
    public void Copies_of_a_model_share_its_meshes_and_the_model_goes_once_nothing_holds_it()
    {
        WriteModel("models/tri.glb", TinyGlb.Triangle());
        _t.WriteBuildList(("scenes/Two.json", """
            { "objects": [ { "template": "models/tri.glb", "name": "A" },
                           { "template": "models/tri.glb", "name": "B", "position": [1, 0, 0] } ] }
            """));
        _t.World.Scenes.LoadSceneAsync(0);
        _t.Step(2);
        var a = _t.World.Find("A")!.GetComponent<MeshRenderer>()!;
        var b = _t.World.Find("B")!.GetComponent<MeshRenderer>()!;
        Assert.Same(a.Mesh, b.Mesh);
        Assert.Same(a.Material, b.Material);
        // Two loads of one path must give the same instance, not merely equal models.
        Assert.Same(_t.World.Resources.LoadModel("models/tri.glb"), _t.World.Resources.LoadModel("models/tri.glb"));

        var weak = Unreferenced();
        _t.World.Resources.ReleaseUnusedResources();
        // The store lets go; the memory goes at the next collection.
        GC.Collect();
        // An object with a finalizer survives the collection that finds it dead. Waiting for the
        // finalizers and collecting again lets the second pass reclaim what they held.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.TryGetTarget(out _), "a model nothing uses is released with the other resources");
    }

    /// <summary>
    /// The model is loaded in a separate, non-inlined method so that no local or temporary in the
    /// test's own frame still refers to it. Inlined, such a reference could keep it alive through
    /// the collections and fail the test.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference<ModelAsset> Unreferenced()
    {
        WriteModel("models/other.glb", TinyGlb.Triangle(nodeName: "other"));
        return new WeakReference<ModelAsset>(_t.World.Resources.LoadModel("models/other.glb")!);
    }

    /// <summary>
    /// Each case breaks one thing. Cutting at 60 bytes leaves the header, which still states the
    /// full length, and 40 bytes of JSON; the missing buffer is declared as 80 bytes in the JSON
    /// but has no chunk; mesh 4 and index 7 point past one mesh and three vertices.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "wrong magic", TinyGlb.Triangle(magic: "gLTf") },
        { "truncated", TinyGlb.Triangle()[..60] },
        { "empty", [] },
        { "missing buffer", TinyGlb.Triangle(withBinary: false) },
        { "node naming a mesh that is not there", TinyGlb.Triangle(mesh: 4) },
        { "absurd vertex count", TinyGlb.Triangle(positionCount: 2_000_000_000) },
        { "index past the vertices", TinyGlb.Triangle(lastIndex: 7) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_model_file_logs_one_line_naming_it_and_loads_nothing(string why, byte[] bytes)
    {
        WriteModel("models/bad.glb", bytes);
        Assert.Null(_t.World.Resources.LoadModel("models/bad.glb"));
        var line = Assert.Single(_t.Log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Model 'models/bad.glb' cannot be loaded: ", line.Message);
        Assert.DoesNotContain('\n', line.Message);
        // One sentence of its own: the library's appended advice and its web link left out.
        Assert.EndsWith(".", line.Message);
        Assert.DoesNotContain(". ", line.Message);
        Assert.DoesNotContain("http", line.Message);
        Assert.DoesNotContain("malformed", line.Message);
        // The text only labels the case in the test's name; the discard counts as a use of the
        // parameter.
        _ = why;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.01f)]
    public void A_models_size_counts_the_scale_its_file_gives_the_root(float rootScale)
    {
        WriteModel("models/tri.glb", TinyGlb.Triangle(rootScale: rootScale));
        var model = _t.World.Resources.LoadModel("models/tri.glb")!;
        // The triangle is 1 by 1 and flat in z, so a root scale of 0.01 must give (0.01, 0.01, 0).
        // A size taken from the mesh alone would stay (1, 1, 0).
        Near.Equal(new Vector3(rootScale, rootScale, 0), model.Size);
    }

    [Fact]
    public void A_scene_placing_a_bad_model_does_not_load_and_names_the_model_in_its_one_error()
    {
        WriteModel("models/bad.glb", TinyGlb.Triangle(lastIndex: 9));
        _t.WriteBuildList(("scenes/S.json", """{ "objects": [ { "template": "models/bad.glb", "name": "Model" } ] }"""));
        _t.World.Scenes.LoadSceneAsync(0);
        _t.Step(2);
        Assert.Null(_t.World.Find("Model"));
        // The model's failure is passed up into the scene's message, so it must not appear as a
        // second error of its own.
        var line = Assert.Single(_t.Log.Messages(LogLevel.Error));
        Assert.StartsWith("Scene file 'scenes/S.json', object 'Model': Model 'models/bad.glb' cannot be loaded", line);
    }

    [Fact]
    public void A_missing_model_or_one_outside_the_asset_folder_is_refused()
    {
        Assert.Null(_t.World.Resources.LoadModel("models/none.glb"));
        Assert.Null(_t.World.Resources.LoadModel("../outside.glb"));
        // Collection demands exactly these two errors in this order: a path inside the root that
        // cannot be read, then one that climbs out of it and gets a different message.
        Assert.Collection(_t.Log.Messages(LogLevel.Error),
            l => Assert.StartsWith("Model 'models/none.glb' cannot be read", l),
            l => Assert.StartsWith("Model path '../outside.glb' is not allowed", l));
    }
}
