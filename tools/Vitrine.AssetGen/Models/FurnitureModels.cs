/*
 * Builds the sofa and the table as standalone models by reusing the house's furniture shapes at
 * the origin, each with its own material cache.
 */
using System.Numerics;
using Vitrine.AssetGen.Gltf;

namespace Vitrine.AssetGen.Models;

/// <summary>The room's furniture: a sofa (2.0 x 0.85 x 0.9 m) and the table (1.0 x 0.8 x 0.7 m) the small poster lies on.</summary>
public static class FurnitureModels
{
    public static ModelNode Sofa()
    {
        var m = new ModelMaterials();
        var root = new ModelNode("Sofa");
        var body = root.AddMesh("sofa");
        var fabric = m.Textured("fabric", "fabric", 0.95f);
        var legs = m.Textured("wood_dark", "wood_dark", 0.6f);
        HouseModel.FurnitureSofa(body, fabric, legs);
        var cushions = root.AddMesh("cushions");
        // Needs a name other than "fabric": materials are cached by name, so that name would
        // return the untinted one. The texture image is still shared.
        var cushion = m.Textured("cushion", "fabric", 0.95f, tint: 0xE0B070);
        // Spans y 0.43 to 0.81, sinking 0.02 m into the seat, whose top is at 0.45.
        cushions.Box(cushion, new Vector3(-0.55f, 0.62f, -0.16f), new Vector3(0.42f, 0.38f, 0.12f), 0.3f);
        cushions.Box(cushion, new Vector3(0.55f, 0.62f, -0.16f), new Vector3(0.42f, 0.38f, 0.12f), 0.3f);
        return root;
    }

    public static ModelNode Table()
    {
        var m = new ModelMaterials();
        var root = new ModelNode("Table");
        var wood = m.Textured("wood", "wood", 0.55f);
        HouseModel.FurnitureTable(root.AddMesh("table"), wood, new Vector2(1.0f, 0.7f), 0.8f);
        return root;
    }
}
