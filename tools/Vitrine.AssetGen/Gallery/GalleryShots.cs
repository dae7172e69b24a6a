using System.Numerics;
using SkiaSharp;
using Vitrine.AssetGen.Gltf;
using Vitrine.AssetGen.Models;

namespace Vitrine.AssetGen.Gallery;

/// <summary>
/// What each picture of the catalogue shows, as its caption says, photographed from the exhibits' own models
/// (the ones the build writes as .glb) by <see cref="SoftwareRenderer"/>: the house from the street, its tower at
/// dusk, its living room and kitchen, the street and garden from above, the roof; the suitcase and its brass
/// lock; the toiletry bag and what it holds. Coordinates are the models' (glTF: metres, y up, front towards +z).
/// A row with no shot here is drawn by <see cref="GalleryPicture"/>.
/// </summary>
public static class GalleryShots
{
    private static readonly Lazy<ModelNode> House = new(HouseModel.Build);
    private static readonly Lazy<ModelNode> Maleta = new(MaletaModel.Build);
    private static readonly Lazy<ModelNode> Necessaire = new(NecessaireModel.Build);

    private static readonly Vector3 DaySky = Rgb(0x6E9FD6), DayHorizon = Rgb(0xDCE8F2), Ground = Rgb(0x6C7A55);

    public static bool Has(string key) => key switch
    {
        "Galeria/01" or "Galeria/02" or "Galeria/03" or "Galeria/04" or "Galeria/05" or "Galeria/06" => true,
        "Maleta/01" or "Maleta/02" or "Necessaire/01" or "Necessaire/02" => true,
        _ => false,
    };

    public static SKBitmap Render(string key, int width, int height)
    {
        var r = new SoftwareRenderer(width, height);
        switch (key)
        {
            case "Galeria/01": // the front from the road
                r.Sky(DaySky, DayHorizon, Ground);
                r.Camera(new Vector3(-1.5f, 1.65f, 16f), new Vector3(0.8f, 3.6f, 0f), 52f);
                r.Draw(House.Value, Matrix4x4.Identity);
                break;
            case "Galeria/02": // the tower at dusk, looking up from the pavement
                r.Sky(Rgb(0x2B2F5A), Rgb(0xF0945A), Rgb(0x3A3340));
                r.SunDirection = Vector3.Normalize(new Vector3(0.9f, 0.18f, 0.4f));
                r.SunColor = new Vector3(0.95f, 0.55f, 0.3f);
                r.Ambient = new Vector3(0.28f, 0.26f, 0.36f);
                r.Camera(new Vector3(9.5f, 1.4f, 10.5f), new Vector3(5.5f, 7.5f, 3f), 58f);
                r.Draw(House.Value, Matrix4x4.Identity);
                break;
            case "Galeria/03": // the living room, from the front window towards the sofa
                r.Sky(DaySky, DayHorizon, Ground);
                r.Ambient = new Vector3(0.55f, 0.54f, 0.52f);
                r.Camera(new Vector3(-1.15f, 1.7f, 4.5f), new Vector3(-2.9f, 0.9f, -1.2f), 72f);
                r.Draw(House.Value, Matrix4x4.Identity);
                break;
            case "Galeria/04": // the kitchen, its counter and its table
                r.Sky(DaySky, DayHorizon, Ground);
                r.Ambient = new Vector3(0.55f, 0.54f, 0.52f);
                r.Camera(new Vector3(3.4f, 1.7f, -0.75f), new Vector3(0.6f, 0.8f, -4.3f), 72f);
                r.Draw(House.Value, Matrix4x4.Identity);
                break;
            case "Galeria/05": // the street and the garden from above, wide
                r.Sky(DaySky, DayHorizon, Ground);
                r.Camera(new Vector3(-15f, 10f, 19f), new Vector3(0.5f, 1.5f, 2f), 50f);
                r.Draw(House.Value, Matrix4x4.Identity);
                break;
            case "Galeria/06": // the roof from above the garden behind
                r.Sky(DaySky, DayHorizon, Ground);
                r.Camera(new Vector3(-8f, 15f, -11f), new Vector3(0f, 7.5f, 0f), 48f);
                r.Draw(House.Value, Matrix4x4.Identity);
                break;
            case "Maleta/01": // the suitcase standing on the boards, three-quarter view
                r.Camera(new Vector3(0.95f, 0.8f, 1.35f), new Vector3(0f, 0.34f, 0f), 36f);
                Studio(r, "wood_floor");
                r.Draw(Maleta.Value, Matrix4x4.Identity);
                break;
            case "Maleta/02": // close on a brass lock at the top, and the hotel's label stuck on the front
                r.Camera(new Vector3(0.16f, 0.86f, 0.62f), new Vector3(0.06f, 0.56f, 0.12f), 34f);
                Studio(r, "wood_floor");
                r.Draw(Maleta.Value, Matrix4x4.Identity);
                r.Draw(HotelLabel(), Matrix4x4.Identity);
                break;
            case "Necessaire/01": // the bag on a dressing table, open: its zip parted, its brushes showing
                r.Camera(new Vector3(0.36f, 0.38f, 0.42f), new Vector3(0f, 0.09f, 0f), 32f);
                Studio(r, "wood");
                r.Draw(Necessaire.Value, Matrix4x4.Identity, "zip");
                r.Draw(OpenTop(), Matrix4x4.Identity);
                break;
            case "Necessaire/02": // what it holds laid out before it: brushes, a comb, a hand mirror
                r.Camera(new Vector3(0.05f, 0.55f, 0.55f), new Vector3(0f, 0.02f, 0.1f), 38f);
                Studio(r, "wood");
                r.Draw(Necessaire.Value, Matrix4x4.CreateTranslation(0f, 0f, -0.1f));
                r.Draw(Contents(), Matrix4x4.Identity);
                break;
            default:
                throw new ArgumentException($"no shot for '{key}'", nameof(key));
        }
        return r.ToBitmap();
    }

    // The bag's top opened: the zip's two tapes parted over a dark opening, a brush handle and the mirror's standing out.
    private static ModelNode OpenTop()
    {
        float top = NecessaireModel.Height - 0.035f + 0.024f;
        var tape = ModelMaterial.Plain("zip_tape", 0x3A2A2C, 0.8f);
        var inside = ModelMaterial.Plain("lining", 0x1C1416, 0.95f);
        var wood = new ModelMaterials().Textured("wood_dark", "wood_dark", 0.5f);
        var silver = ModelMaterials.Metal("silver", 0x9DA3AB, 0.25f);
        var root = new ModelNode("Open Top");
        var b = root.AddMesh("opening");
        b.Box(inside, new Vector3(0, top + 0.001f, 0), new Vector3(NecessaireModel.Length - 0.04f, 0.002f, 0.05f));
        foreach (var z in (float[])[-0.03f, 0.03f])
            b.Box(tape, new Vector3(0, top + 0.002f, z), new Vector3(NecessaireModel.Length - 0.03f, 0.004f, 0.012f));
        b.Box(wood, new Vector3(-0.07f, top + 0.04f, -0.008f), new Vector3(0.022f, 0.08f, 0.014f), 0.2f);
        b.Box(silver, new Vector3(0.05f, top + 0.025f, 0.006f), new Vector3(0.014f, 0.05f, 0.008f));
        // The mirror's round back, stood on its edge.
        var disc = new ModelNode("mirror_back") { Translation = new Vector3(0.05f, top + 0.085f, 0.002f), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Mesh = new ShapeBuilder() };
        disc.Mesh.Cylinder(silver, Vector3.Zero, 0.035f, 0.008f, 32);
        root.Add(disc);
        return root;
    }

    // A paper label on the suitcase's front, between the straps.
    private static ModelNode HotelLabel()
    {
        var m = new ModelMaterials();
        var root = new ModelNode("Label");
        root.AddMesh("label").Box(m.Textured("paper", "paper", 0.9f, tint: 0xF1E3C0), new Vector3(0f, 0.48f, MaletaModel.Depth / 2 + 0.002f), new Vector3(0.13f, 0.09f, 0.003f), 0.2f);
        return root;
    }

    // A surface to stand on and a wall behind, in soft indoor light (after the camera: it draws at once).
    private static void Studio(SoftwareRenderer r, string surface)
    {
        r.Sky(Rgb(0xCFC7BC), Rgb(0xB9AE9F), Rgb(0x8E8272));
        r.Ambient = new Vector3(0.5f, 0.49f, 0.47f);
        r.SunDirection = Vector3.Normalize(new Vector3(-0.5f, 0.75f, 0.6f));
        var m = new ModelMaterials();
        var root = new ModelNode("Studio");
        var b = root.AddMesh("set");
        b.Box(m.Textured(surface, surface, 0.8f), new Vector3(0, -0.01f, 0), new Vector3(4f, 0.02f, 4f), 1f);
        b.Box(m.Textured("plaster", "plaster", 0.9f, tint: 0xE6DCCB), new Vector3(0, 1.5f, -1.2f), new Vector3(4f, 3f, 0.05f), 1f);
        r.Draw(root, Matrix4x4.Identity);
    }

    // The toiletry bag's contents: a hair brush, a clothes brush, a comb and a hand mirror.
    private static ModelNode Contents()
    {
        var m = new ModelMaterials();
        var wood = m.Textured("wood_dark", "wood_dark", 0.5f);
        var bristle = ModelMaterial.Plain("bristle", 0xD8C8A8, 0.95f);
        var horn = ModelMaterial.Plain("horn", 0x3B2A22, 0.4f);
        var silver = ModelMaterials.Metal("silver", 0xC8CCD2, 0.25f);
        var glass = ModelMaterial.Plain("mirror", 0x9FB4C4, 0.05f, metallic: 1f);
        var root = new ModelNode("Contents");

        var brush = root.AddMesh("hair_brush");
        brush.Box(wood, new Vector3(-0.12f, 0.012f, 0.12f), new Vector3(0.07f, 0.024f, 0.1f), 0.2f);
        brush.Box(wood, new Vector3(-0.12f, 0.01f, 0.21f), new Vector3(0.028f, 0.018f, 0.09f), 0.2f);
        brush.Box(bristle, new Vector3(-0.12f, 0.03f, 0.12f), new Vector3(0.06f, 0.014f, 0.09f));

        var clothes = root.AddMesh("clothes_brush");
        clothes.Box(wood, new Vector3(-0.03f, 0.014f, 0.2f), new Vector3(0.05f, 0.022f, 0.14f), 0.2f);
        clothes.Box(bristle, new Vector3(-0.03f, 0.003f, 0.2f), new Vector3(0.044f, 0.006f, 0.13f));

        var comb = root.AddMesh("comb");
        comb.Box(horn, new Vector3(0.06f, 0.004f, 0.2f), new Vector3(0.018f, 0.008f, 0.13f));
        for (int i = 0; i < 20; i++)
            comb.Box(horn, new Vector3(0.075f, 0.003f, 0.14f + i * 0.006f), new Vector3(0.016f, 0.006f, 0.0025f));

        var mirror = root.AddMesh("hand_mirror");
        mirror.Cylinder(silver, new Vector3(0.15f, 0f, 0.12f), 0.05f, 0.01f, 32);
        mirror.Cylinder(glass, new Vector3(0.15f, 0.01f, 0.12f), 0.043f, 0.002f, 32);
        mirror.Box(silver, new Vector3(0.15f, 0.005f, 0.21f), new Vector3(0.02f, 0.01f, 0.09f));
        return root;
    }

    private static Vector3 Rgb(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
