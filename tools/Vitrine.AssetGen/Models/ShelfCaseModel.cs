using System.Numerics;
using Vitrine.AssetGen.Gltf;

namespace Vitrine.AssetGen.Models;

/// <summary>
/// What poster 1 shows in the poster-targets scene: a small leather case (0.34 x 0.20 x 0.12 m) on a wall shelf
/// (0.50 x 0.03 x 0.24 m, on two brackets). The origin is the shelf's back edge at the bottom of its board, where
/// it meets the wall; the front faces glTF's +z, away from the wall. Parts: <c>shelf</c>, <c>case</c> (the box
/// and its lid), <c>fittings</c> (brass corners and the clasp) and <c>handle</c>.
/// </summary>
public static class ShelfCaseModel
{
    public const float ShelfWidth = 0.5f, ShelfThickness = 0.03f, ShelfDepth = 0.24f;
    public const float CaseWidth = 0.34f, CaseHeight = 0.2f, CaseDepth = 0.12f;

    public static ModelNode Build()
    {
        var m = new ModelMaterials();
        var wood = m.Textured("wood", "wood", 0.55f);
        var leather = m.Textured("leather", "leather", 0.55f, tint: 0xB0603C);
        var darkLeather = m.Textured("dark_leather", "leather", 0.6f, tint: 0x5A3A2A);
        var brass = ModelMaterials.Metal("brass", 0xD9A441, 0.3f);

        var root = new ModelNode("ShelfCase");
        var shelf = root.AddMesh("shelf");
        shelf.Box(wood, new Vector3(0, ShelfThickness / 2, ShelfDepth / 2), new Vector3(ShelfWidth, ShelfThickness, ShelfDepth), 0.5f);
        foreach (var x in (float[])[-0.18f, 0.18f])
        {
            // An L bracket: a plate on the wall and an arm under the board.
            shelf.Box(wood, new Vector3(x, -0.06f, 0.01f), new Vector3(0.025f, 0.12f, 0.02f), 0.5f);
            shelf.Box(wood, new Vector3(x, -0.01f, 0.09f), new Vector3(0.025f, 0.02f, 0.16f), 0.5f);
        }

        float bottom = ShelfThickness, cz = ShelfDepth / 2, lidAt = bottom + CaseHeight * 0.68f;
        var body = root.AddMesh("case");
        body.Box(leather, new Vector3(0, (bottom + lidAt) / 2, cz), new Vector3(CaseWidth, lidAt - bottom, CaseDepth), 0.3f);
        // The lid sits a little proud of the box, so its edge reads as a seam.
        body.Box(leather, new Vector3(0, (lidAt + bottom + CaseHeight) / 2 + 0.002f, cz), new Vector3(CaseWidth + 0.006f, bottom + CaseHeight - lidAt - 0.004f, CaseDepth + 0.006f), 0.3f);
        body.Box(darkLeather, new Vector3(0, lidAt, cz), new Vector3(CaseWidth + 0.004f, 0.008f, CaseDepth + 0.004f), 0.3f);

        var fittings = root.AddMesh("fittings");
        foreach (var sx in (float[])[-1, 1])
            foreach (var y in (float[])[bottom + 0.012f, bottom + CaseHeight - 0.01f])
                foreach (var sz in (float[])[-1, 1])
                    fittings.Box(brass, new Vector3(sx * (CaseWidth / 2 - 0.01f), y, cz + sz * (CaseDepth / 2 - 0.01f)), new Vector3(0.026f, 0.026f, 0.026f));
        fittings.Box(brass, new Vector3(0, lidAt - 0.005f, cz + CaseDepth / 2 + 0.004f), new Vector3(0.04f, 0.03f, 0.008f));

        var handle = root.AddMesh("handle");
        float top = bottom + CaseHeight + 0.002f;
        handle.Box(darkLeather, new Vector3(0, top + 0.032f, cz), new Vector3(0.11f, 0.016f, 0.026f), 0.3f);
        foreach (var x in (float[])[-0.048f, 0.048f])
        {
            handle.Box(darkLeather, new Vector3(x, top + 0.014f, cz), new Vector3(0.014f, 0.028f, 0.022f), 0.3f);
            handle.Box(brass, new Vector3(x, top + 0.003f, cz), new Vector3(0.026f, 0.006f, 0.03f));
        }
        return root;
    }
}
