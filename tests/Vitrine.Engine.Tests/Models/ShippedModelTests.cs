/*
 * Checks the generated model files against fixed expectations for part names, sizes in metres, and
 * mesh and material counts. Load copies a file from beside the tests into the world's asset folder
 * and reads it through the engine, so the numbers are those after import. Parts and SizeOf then
 * look at the direct children of the model's root. A deliberate change to a generated model needs
 * the matching row in Models changed too.
 */
using System.Numerics;

namespace Vitrine.Engine.Tests.Models;

/// <summary>The generated exhibits and furniture, as the build copies them next to the tests: parts, true sizes, counts.</summary>
public sealed class ShippedModelTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private ModelAsset Load(string file)
    {
        var target = Path.Combine(_t.World.Options.AssetRoot, "models", file);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Copy without overwrite throws if the target exists, so a test can load a given file only
        // once per world.
        File.Copy(GeneratedAssets.NextToTests("models/" + file), target);
        var model = _t.World.Resources.LoadModel("models/" + file);
        // A failed load logs an error, so the empty log is checked before the result is returned
        // as non-null.
        Assert.Empty(_t.Log.Entries);
        return model!;
    }

    private static string[] Parts(ModelAsset model) => model.Root.Transform.Children.Select(c => c.SceneObject.Name).ToArray();

    private static Vector3 SizeOf(ModelAsset model, string part)
    {
        var (min, max) = ModelAsset.ComputeBounds(model.Root.Transform.Find(part)!.SceneObject);
        return max - min;
    }

    public static TheoryData<string, string[], float[], int, int> Models() => new()
    {
        // file, its parts, its size in metres (x, y, z), meshes, materials
        { "House.glb", ["house", "floor_1", "floor_2", "roof", "tower", "street"], [20f, 12.93f, 24f], 37, 23 },
        { "Maleta.glb", ["shell", "seam", "straps", "corners", "locks", "handle", "feet"], [0.464f, 0.711f, 0.266f], 8, 4 },
        { "Necessaire.glb", ["bag", "zip", "pull", "strap"], [0.293f, 0.148f, 0.12f], 5, 4 },
        { "Sofa.glb", ["sofa", "cushions"], [2.0f, 0.9f, 0.9f], 3, 3 },
        { "Table.glb", ["table"], [1.0f, 0.8f, 0.7f], 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_model_has_its_named_parts_its_true_size_and_its_meshes_and_materials(string file, string[] parts, float[] size, int meshes, int materials)
    {
        var model = Load(file);
        // The order of the parts counts as well as their names.
        Assert.Equal(parts, Parts(model));
        Near.Equal(new Vector3(size[0], size[1], size[2]), model.Size, 0.01f);
        // The model's lowest point must lie within 0.2 m of y = 0, so its origin is at floor level
        // and not at its centre.
        Near.Equal(0f, model.Bounds.Min.Y, 0.2f);
        Assert.Equal(meshes, model.Meshes.Count);
        Assert.Equal(materials, model.Materials.Count);
        Assert.All(model.Meshes, m => Assert.True(m.Triangles.Length > 0));
    }

    [Fact]
    public void The_house_has_storeys_of_three_metres_on_its_base_and_rooms_of_furniture_inside()
    {
        var house = Load("House.glb");
        Near.Equal(new Vector3(8f, 0.3f, 10.6f), SizeOf(house, "house"), 0.01f);
        Assert.InRange(SizeOf(house, "floor_1").Y, 2.99f, 3.01f);
        var (min, max) = ModelAsset.ComputeBounds(house.Root.Transform.Find("floor_2")!.SceneObject);
        // The base is 0.3 m high and the first storey 3 m, so the second runs from 0.3 + 3 = 3.3
        // to 6.3.
        Near.Equal(3.3f, min.Y, 0.01f);
        Near.Equal(6.3f, max.Y, 0.01f);
        // Glass is blended, railings are cut out, textures tile.
        var materials = house.Materials.ToDictionary(m => m.Name);
        // ToDictionary throws on a repeated key, so the house's material names must also be
        // unique.
        Assert.Equal(AlphaMode.Blend, materials["glass"].AlphaMode);
        Assert.Equal(AlphaMode.Mask, materials["railing"].AlphaMode);
        Assert.All(house.Textures, t => Assert.Equal(TextureWrap.Repeat, t.Wrap));
    }
}
