using System.Numerics;
using Vitrine.AssetGen.Gltf;

namespace Vitrine.AssetGen.Models;

/// <summary>
/// The house, at its true size: 8 m wide and 10 m deep, two floors of 3 m on a 0.3 m base, a gable roof, a
/// tower at the front right corner and the street around it. Its parts are the nodes the exhibit switches:
/// <c>house</c> (the base, always shown), <c>floor_1</c>, <c>floor_2</c>, <c>roof</c>, <c>street</c> and
/// <c>tower</c>. Each floor holds rooms with furniture, worth stepping into at life size; the slab between the
/// floors belongs to <c>floor_2</c>, so hiding it opens floor 1 from above, as hiding the roof opens floor 2.
/// </summary>
public static class HouseModel
{
    private const float HalfWidth = 4f, HalfDepth = 5f;
    private const float Base = 0.3f, Storey = 3f, Wall = 0.25f, Slab = 0.2f;

    public static ModelNode Build()
    {
        var m = new ModelMaterials();
        var brick = m.Textured("brick", "brick", 0.9f);
        var plaster = m.Textured("plaster", "plaster", 0.9f);
        var woodFloor = m.Textured("wood_floor", "wood_floor", 0.6f);
        var glass = ModelMaterials.Glass();

        var root = new ModelNode("House");
        Plinth(root.AddMesh("house"), m, woodFloor);
        Floor1(root.AddMesh("floor_1"), m, brick, plaster, glass);
        Floor2(root.AddMesh("floor_2"), m, brick, plaster, woodFloor, glass);
        Roof(root.AddMesh("roof"), m, plaster);
        Tower(root.AddMesh("tower"), m, brick, glass);
        Street(root.AddMesh("street"), m);
        return root;
    }

    /// <summary>The base: a plinth of stone with the ground floor's boards on it and the front steps.</summary>
    private static void Plinth(ShapeBuilder b, ModelMaterials m, ModelMaterial woodFloor)
    {
        var stone = m.Textured("stone", "paving", 0.9f, tint: 0xD8D0C4);
        b.Box([stone, stone, stone, stone, woodFloor, stone], new Vector3(0, Base / 2, 0), new Vector3(2 * HalfWidth, Base, 2 * HalfDepth), 1f);
        b.Box(stone, new Vector3(0, Base / 4, HalfDepth + 0.3f), new Vector3(1.6f, Base / 2, 0.6f), 1f, skip: "-y");
    }

    private static void Floor1(ShapeBuilder b, ModelMaterials m, ModelMaterial brick, ModelMaterial plaster, ModelMaterial glass)
    {
        float y0 = Base, y1 = Base + Storey;
        var w = new Walls(b, brick, plaster, glass, 0.5f);
        float fz = HalfDepth - Wall / 2, fx = HalfWidth - Wall / 2;
        w.Wall(true, fz, -HalfWidth, HalfWidth, y0, y1, Wall, +1, Opening.Window(-2.3f), Opening.Door(0f, 1.1f), Opening.Window(2.3f));
        w.Wall(true, -fz, -HalfWidth, HalfWidth, y0, y1, Wall, -1, Opening.Window(-2f), Opening.Window(2f));
        w.Wall(false, fx, -fz + Wall / 2, fz - Wall / 2, y0, y1, Wall, +1, Opening.Window(-2.5f), Opening.Window(1.5f));
        w.Wall(false, -fx, -fz + Wall / 2, fz - Wall / 2, y0, y1, Wall, -1, Opening.Window(-2.5f), Opening.Window(1.5f));
        // Inside: a hall down the middle, the living room on the left, the kitchen at the back right.
        w.Wall(false, -0.8f, -HalfDepth + Wall, HalfDepth - Wall, y0, y1, 0.12f, 0, Opening.Door(2.5f), Opening.Door(-2.5f));
        w.Wall(true, -0.5f, -0.8f, HalfWidth - Wall, y0, y1, 0.12f, 0, Opening.Door(1.6f));

        var wood = m.Textured("wood", "wood", 0.6f);
        var dark = m.Textured("wood_dark", "wood_dark", 0.6f);
        var fabric = m.Textured("fabric", "fabric", 0.95f);
        var rug = m.Textured("rug", "rug", 1f);
        // Living room: sofa facing a low table on a rug, a bookcase.
        Sofa(b, fabric, dark, new Vector3(-2.4f, y0, -1.0f), facingPlusZ: true);
        b.QuadFit(rug, new Vector3(-3.4f, y0 + 0.005f, 2.4f), new Vector3(2.0f, 0, 0), new Vector3(0, 0, -2.8f));
        Table(b, wood, new Vector3(-2.4f, y0, 1.0f), new Vector2(1.1f, 0.6f), 0.45f);
        b.Box(dark, new Vector3(-3.65f, y0 + 1.0f, 3.2f), new Vector3(0.35f, 2.0f, 1.6f));
        // Kitchen: a counter along the back wall and a table with four chairs.
        b.Box([plaster, plaster, plaster, plaster, wood, plaster], new Vector3(1.6f, y0 + 0.45f, -4.5f), new Vector3(4.4f, 0.9f, 0.6f), 1f);
        Table(b, wood, new Vector3(1.8f, y0, -2.4f), new Vector2(1.4f, 0.9f), 0.76f);
        foreach (var (x, z) in ((float, float)[])[(1.3f, -1.6f), (2.3f, -1.6f), (1.3f, -3.2f), (2.3f, -3.2f)])
            Chair(b, dark, new Vector3(x, y0, z));
        // Hall: a stair up along the right wall.
        for (int i = 0; i < 14; i++)
            b.Box(wood, new Vector3(HalfWidth - Wall - 0.5f, y0 + (i + 1) * Storey / 14 / 2, 3.6f - i * 0.27f), new Vector3(1f, (i + 1) * Storey / 14, 0.27f), 1f, skip: "-y");
    }

    private static void Floor2(ShapeBuilder b, ModelMaterials m, ModelMaterial brick, ModelMaterial plaster, ModelMaterial woodFloor, ModelMaterial glass)
    {
        float y0 = Base + Storey, y1 = Base + 2 * Storey;
        // The slab: boards on top, a plastered ceiling for the floor below.
        b.Box([brick, brick, brick, brick, woodFloor, plaster], new Vector3(0, y0 + Slab / 2, 0), new Vector3(2 * HalfWidth, Slab, 2 * HalfDepth), 1f);
        float f0 = y0 + Slab;
        var w = new Walls(b, brick, plaster, glass, 0.5f);
        float fz = HalfDepth - Wall / 2, fx = HalfWidth - Wall / 2;
        w.Wall(true, fz, -HalfWidth, HalfWidth, f0, y1, Wall, +1, Opening.Window(-2.3f), Opening.Window(0f, 1.6f), Opening.Window(2.3f));
        w.Wall(true, -fz, -HalfWidth, HalfWidth, f0, y1, Wall, -1, Opening.Window(-2f), Opening.Window(2f));
        w.Wall(false, fx, -fz + Wall / 2, fz - Wall / 2, f0, y1, Wall, +1, Opening.Window(-2.5f), Opening.Window(1.5f));
        w.Wall(false, -fx, -fz + Wall / 2, fz - Wall / 2, f0, y1, Wall, -1, Opening.Window(-2.5f), Opening.Window(1.5f));
        // A bedroom at the front, a study at the back, a landing between.
        w.Wall(true, 0.6f, -HalfWidth + Wall, HalfWidth - Wall, f0, y1, 0.12f, 0, Opening.Door(-1.5f), Opening.Door(2.2f));
        w.Wall(true, -1.2f, -HalfWidth + Wall, HalfWidth - Wall, f0, y1, 0.12f, 0, Opening.Door(-1.5f), Opening.Door(2.2f));

        var wood = m.Textured("wood", "wood", 0.6f);
        var dark = m.Textured("wood_dark", "wood_dark", 0.6f);
        var fabric = m.Textured("fabric", "fabric", 0.95f);
        var linen = m.Textured("linen", "paper", 0.95f);
        // Bedroom: a double bed with its head to the left wall, a wardrobe, a bedside table.
        b.Box(dark, new Vector3(-2.6f, f0 + 0.2f, 2.8f), new Vector3(2.1f, 0.4f, 1.6f));
        b.Box(linen, new Vector3(-2.55f, f0 + 0.5f, 2.8f), new Vector3(2.0f, 0.2f, 1.5f));
        b.Box(fabric, new Vector3(-1.8f, f0 + 0.52f, 2.8f), new Vector3(0.9f, 0.22f, 1.52f));
        b.Box(dark, new Vector3(-3.7f, f0 + 0.55f, 2.8f), new Vector3(0.1f, 1.1f, 1.6f));
        b.Box(wood, new Vector3(2.9f, f0 + 1.0f, 4.4f), new Vector3(1.6f, 2.0f, 0.6f));
        b.Box(wood, new Vector3(-3.4f, f0 + 0.25f, 1.6f), new Vector3(0.45f, 0.5f, 0.45f));
        // Study: a desk under the back window, a chair, shelves of books.
        Table(b, wood, new Vector3(-2f, f0, -4.2f), new Vector2(1.6f, 0.7f), 0.75f);
        Chair(b, dark, new Vector3(-2f, f0, -3.4f));
        var books = new[] { ModelMaterial.Plain("book_red", 0x8E2430), ModelMaterial.Plain("book_blue", 0x1F3A5F), ModelMaterial.Plain("book_ochre", 0xC9A23F) };
        for (int shelf = 0; shelf < 4; shelf++)
        {
            float sy = f0 + 0.3f + shelf * 0.5f;
            b.Box(dark, new Vector3(3.55f, sy, -3.2f), new Vector3(0.3f, 0.03f, 2.0f));
            for (int k = 0; k < 18; k++)
                b.Box(books[(k + shelf) % 3], new Vector3(3.55f, sy + 0.16f, -4.1f + k * 0.1f), new Vector3(0.22f, 0.28f - (k * 7 + shelf * 3) % 5 * 0.02f, 0.07f));
        }
    }

    /// <summary>The gable roof over the top floor, with brick gables, a plastered ceiling under it and a chimney.</summary>
    private static void Roof(ShapeBuilder b, ModelMaterials m, ModelMaterial plaster)
    {
        float y = Base + 2 * Storey;
        var tiles = m.Textured("roof_tiles", "roof_tiles", 0.85f);
        var brick = m.Textured("brick", "brick", 0.9f);
        b.Prism(tiles, brick, new Vector2(-HalfWidth - 0.4f, y), new Vector2(HalfWidth + 0.4f, y), new Vector2(0, y + 2.6f), -HalfDepth - 0.4f, HalfDepth + 0.4f, 1f);
        b.Box(brick, new Vector3(2f, y + 2.2f, -2.5f), new Vector3(0.6f, 2.0f, 0.6f), 0.5f);
        b.Quad(plaster, new Vector3(-HalfWidth, y - 0.01f, -HalfDepth), new Vector3(2 * HalfWidth, 0, 0), new Vector3(0, 0, 2 * HalfDepth));
    }

    /// <summary>A square tower at the front right corner, a storey taller than the house, with a pointed roof.</summary>
    private static void Tower(ShapeBuilder b, ModelMaterials m, ModelMaterial brick, ModelMaterial glass)
    {
        const float x0 = HalfWidth, x1 = HalfWidth + 3f, z0 = HalfDepth - 4f, z1 = HalfDepth;
        float top = Base + 3 * Storey + 0.5f;
        var plaster = m.Textured("plaster", "plaster", 0.9f);
        var w = new Walls(b, brick, plaster, glass, 0.5f);
        for (int storey = 0; storey < 3; storey++)
        {
            float y0 = storey == 0 ? 0 : Base + storey * Storey, y1 = storey == 2 ? top : Base + (storey + 1) * Storey;
            // Openings are placed along the wall in the model's coordinates: the middle of each side.
            const float midX = (x0 + x1) / 2, midZ = (z0 + z1) / 2;
            var window = storey == 0 ? Opening.Door(midX) : Opening.Window(midX, 0.9f);
            w.Wall(true, z1 - Wall / 2, x0, x1, y0, y1, Wall, +1, window);
            w.Wall(true, z0 + Wall / 2, x0, x1, y0, y1, Wall, -1, Opening.Window(midX, 0.9f));
            w.Wall(false, x1 - Wall / 2, z0 + Wall, z1 - Wall, y0, y1, Wall, +1, Opening.Window(midZ, 0.9f));
            w.Wall(false, x0 + Wall / 2, z0 + Wall, z1 - Wall, y0, y1, Wall, -1);
        }
        var tiles = m.Textured("roof_tiles", "roof_tiles", 0.85f);
        var apex = new Vector3((x0 + x1) / 2, top + 3f, (z0 + z1) / 2);
        Vector3[] c = [new(x0 - 0.2f, top, z1 + 0.2f), new(x1 + 0.2f, top, z1 + 0.2f), new(x1 + 0.2f, top, z0 - 0.2f), new(x0 - 0.2f, top, z0 - 0.2f)];
        for (int i = 0; i < 4; i++) b.Triangle(tiles, c[i], c[(i + 1) % 4], apex);
        b.Quad(plaster, c[0], c[3] - c[0], c[1] - c[0]);
        // The floors inside the tower.
        var boards = m.Textured("wood_floor", "wood_floor", 0.6f);
        for (int storey = 0; storey < 3; storey++)
            b.Box([brick, brick, brick, brick, boards, plaster], new Vector3((x0 + x1) / 2, Base + storey * Storey - 0.1f, (z0 + z1) / 2), new Vector3(x1 - x0 - 2 * Wall, 0.2f, z1 - z0 - 2 * Wall), 1f);
    }

    /// <summary>The street: pavement round the house, the road in front, grass, railings, lamps and trees.</summary>
    private static void Street(ShapeBuilder b, ModelMaterials m)
    {
        var paving = m.Textured("paving", "paving", 0.9f);
        var asphalt = m.Textured("asphalt", "asphalt", 0.95f);
        var grass = m.Textured("grass", "grass", 1f);
        var railing = m.Textured("railing", "railing", 0.5f, alpha: AlphaMode.Mask, doubleSided: true);
        var iron = ModelMaterials.Metal("iron", 0x2A2D31, 0.5f);
        var bark = ModelMaterial.Plain("bark", 0x5A4030, 0.95f);
        var leaves = ModelMaterial.Plain("leaves", 0x3F7A34, 0.9f);
        var lamp = new ModelMaterial { Name = "lamp", BaseColor = ModelMaterial.Rgb(0xFFF1C9), Roughness = 0.2f };
        var stripe = ModelMaterial.Plain("road_marking", 0xEEEEE8, 0.6f);

        // Ground: grass behind and beside, pavement in front of the house, the road beyond.
        b.Box(grass, new Vector3(0, -0.05f, -1.5f), new Vector3(20f, 0.1f, 15f), 2f, skip: "-y");
        b.Box(paving, new Vector3(0, -0.04f, 8f), new Vector3(20f, 0.12f, 4f), 1f, skip: "-y");
        b.Box(asphalt, new Vector3(0, -0.08f, 12.5f), new Vector3(20f, 0.1f, 5f), 2f, skip: "-y");
        for (int i = 0; i < 6; i++) b.Box(stripe, new Vector3(-8.3f + i * 3.3f, -0.025f, 12.5f), new Vector3(1.6f, 0.01f, 0.15f));
        // The front garden's railing, with a gap for the path.
        b.Quad(railing, new Vector3(-9.5f, 0, 6.2f), new Vector3(8.5f, 0, 0), new Vector3(0, 1.1f, 0), 1.1f);
        b.Quad(railing, new Vector3(1f, 0, 6.2f), new Vector3(8.5f, 0, 0), new Vector3(0, 1.1f, 0), 1.1f);
        foreach (var x in (float[])[-7f, 7f])
        {
            b.Cylinder(iron, new Vector3(x, 0, 9.7f), 0.07f, 4f, 10);
            b.Cylinder(lamp, new Vector3(x, 4f, 9.7f), 0.22f, 0.45f, 10, topRadius: 0.12f);
        }
        foreach (var (x, z, s) in ((float, float, float)[])[(-7f, -5f, 1f), (-6.5f, 3f, 0.8f), (7.5f, -4f, 1.1f)])
        {
            b.Cylinder(bark, new Vector3(x, 0, z), 0.18f * s, 2.6f * s, 10, topRadius: 0.12f * s);
            b.Cylinder(leaves, new Vector3(x, 2.0f * s, z), 1.5f * s, 3.2f * s, 14, topRadius: 0.1f);
        }
    }

    private static void Sofa(ShapeBuilder b, ModelMaterial fabric, ModelMaterial legs, Vector3 at, bool facingPlusZ)
    {
        float dir = facingPlusZ ? 1 : -1;
        b.Box(fabric, at + new Vector3(0, 0.3f, 0), new Vector3(2.0f, 0.3f, 0.9f));
        b.Box(fabric, at + new Vector3(0, 0.6f, -0.35f * dir), new Vector3(2.0f, 0.6f, 0.2f));
        b.Box(fabric, at + new Vector3(-0.9f, 0.5f, 0), new Vector3(0.2f, 0.4f, 0.9f));
        b.Box(fabric, at + new Vector3(0.9f, 0.5f, 0), new Vector3(0.2f, 0.4f, 0.9f));
        foreach (var (x, z) in ((float, float)[])[(-0.9f, -0.35f), (0.9f, -0.35f), (-0.9f, 0.35f), (0.9f, 0.35f)])
            b.Box(legs, at + new Vector3(x, 0.075f, z), new Vector3(0.06f, 0.15f, 0.06f));
    }

    private static void Table(ShapeBuilder b, ModelMaterial wood, Vector3 at, Vector2 size, float height)
    {
        b.Box(wood, at + new Vector3(0, height - 0.02f, 0), new Vector3(size.X, 0.04f, size.Y));
        float lx = size.X / 2 - 0.06f, lz = size.Y / 2 - 0.06f;
        foreach (var (x, z) in ((float, float)[])[(-lx, -lz), (lx, -lz), (-lx, lz), (lx, lz)])
            b.Box(wood, at + new Vector3(x, (height - 0.04f) / 2, z), new Vector3(0.05f, height - 0.04f, 0.05f));
    }

    private static void Chair(ShapeBuilder b, ModelMaterial wood, Vector3 at)
    {
        b.Box(wood, at + new Vector3(0, 0.45f, 0), new Vector3(0.42f, 0.04f, 0.42f));
        b.Box(wood, at + new Vector3(0, 0.7f, -0.19f), new Vector3(0.42f, 0.5f, 0.04f));
        foreach (var (x, z) in ((float, float)[])[(-0.18f, -0.18f), (0.18f, -0.18f), (-0.18f, 0.18f), (0.18f, 0.18f)])
            b.Box(wood, at + new Vector3(x, 0.215f, z), new Vector3(0.04f, 0.43f, 0.04f));
    }

    internal static void FurnitureSofa(ShapeBuilder b, ModelMaterial fabric, ModelMaterial legs) => Sofa(b, fabric, legs, Vector3.Zero, true);
    internal static void FurnitureTable(ShapeBuilder b, ModelMaterial wood, Vector2 size, float height) => Table(b, wood, Vector3.Zero, size, height);
}
