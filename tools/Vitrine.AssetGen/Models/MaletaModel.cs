using System.Numerics;
using Vitrine.AssetGen.Gltf;

namespace Vitrine.AssetGen.Models;

/// <summary>
/// "Maleta", an old leather suitcase standing upright: 0.46 m wide, 0.70 m tall with its handle, 0.26 m deep.
/// Parts: <c>shell</c> (the two leather halves), <c>seam</c> (the band where they close), <c>straps</c>,
/// <c>corners</c> (brass caps), <c>locks</c>, <c>handle</c> and <c>feet</c>.
/// </summary>
public static class MaletaModel
{
    public const float Width = 0.46f, BodyHeight = 0.64f, Depth = 0.26f;

    public static ModelNode Build()
    {
        var m = new ModelMaterials();
        var leather = m.Textured("leather", "leather", 0.55f);
        var darkLeather = m.Textured("strap_leather", "leather", 0.6f, tint: 0x6A4A38);
        var brass = ModelMaterials.Metal("brass", 0xD9A441, 0.3f);
        var rubber = ModelMaterial.Plain("rubber", 0x1E1E1E, 0.9f);
        const float feet = 0.015f;
        float cy = feet + BodyHeight / 2, top = feet + BodyHeight;

        var root = new ModelNode("Maleta");
        var shell = root.AddMesh("shell");
        shell.Box(leather, new Vector3(0, cy, 0), new Vector3(Width - 0.02f, BodyHeight, Depth - 0.02f), 0.3f);
        // The edges are rounded off by slimmer boxes on each side, so the silhouette is not a hard brick.
        shell.Box(leather, new Vector3(0, cy, 0), new Vector3(Width, BodyHeight - 0.03f, Depth - 0.03f), 0.3f);
        shell.Box(leather, new Vector3(0, cy, 0), new Vector3(Width - 0.03f, BodyHeight - 0.03f, Depth), 0.3f);

        root.AddMesh("seam").Box(darkLeather, new Vector3(0, cy, 0), new Vector3(Width + 0.004f, BodyHeight - 0.04f, 0.018f), 0.3f);

        var straps = root.AddMesh("straps");
        foreach (var x in (float[])[-0.12f, 0.12f])
            straps.Box(darkLeather, new Vector3(x, cy, 0), new Vector3(0.04f, BodyHeight + 0.006f, Depth + 0.006f), 0.3f);

        var corners = root.AddMesh("corners");
        foreach (var sx in (float[])[-1, 1])
            foreach (var sy in (float[])[-1, 1])
                foreach (var sz in (float[])[-1, 1])
                    corners.Box(brass, new Vector3(sx * (Width / 2 - 0.02f), cy + sy * (BodyHeight / 2 - 0.02f), sz * (Depth / 2 - 0.02f)), new Vector3(0.045f, 0.045f, 0.045f));

        var locks = root.AddMesh("locks");
        foreach (var x in (float[])[-0.12f, 0.12f])
            locks.Box(brass, new Vector3(x, top - 0.005f, Depth / 2 - 0.03f), new Vector3(0.05f, 0.02f, 0.03f));

        var handle = root.AddMesh("handle");
        handle.Box(darkLeather, new Vector3(0, top + 0.045f, 0), new Vector3(0.16f, 0.022f, 0.035f), 0.3f);
        foreach (var x in (float[])[-0.07f, 0.07f])
        {
            handle.Box(darkLeather, new Vector3(x, top + 0.02f, 0), new Vector3(0.02f, 0.04f, 0.03f), 0.3f);
            handle.Box(brass, new Vector3(x, top + 0.004f, 0), new Vector3(0.034f, 0.008f, 0.04f));
        }

        var footMesh = root.AddMesh("feet");
        foreach (var x in (float[])[-0.17f, 0.17f])
            foreach (var z in (float[])[-0.08f, 0.08f])
                footMesh.Cylinder(rubber, new Vector3(x, 0, z), 0.015f, feet, 10);
        return root;
    }
}
