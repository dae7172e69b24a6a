using System.Numerics;
using Vitrine.AssetGen.Gltf;

namespace Vitrine.AssetGen.Models;

/// <summary>
/// "Necessaire", a quilted toiletry bag lying on its base: 0.29 m long, 0.15 m tall, 0.12 m deep. Parts:
/// <c>bag</c> (the quilted body), <c>zip</c> (the zip along the top), <c>pull</c> (the zip's tab) and <c>strap</c>
/// (the wrist loop at one end).
/// </summary>
public static class NecessaireModel
{
    public const float Length = 0.29f, Height = 0.15f, Depth = 0.12f;

    public static ModelNode Build()
    {
        var m = new ModelMaterials();
        var quilt = m.Textured("quilted_fabric", "fabric_bag", 0.95f);
        var tape = ModelMaterial.Plain("zip_tape", 0x3A2A2C, 0.8f);
        var metal = ModelMaterials.Metal("zip_metal", 0xC8C8C8, 0.25f);
        var strapFabric = m.Textured("strap_fabric", "fabric", 0.9f, tint: 0xB07078);

        var root = new ModelNode("Necessaire");
        var bag = root.AddMesh("bag");
        float body = Height - 0.035f;
        // A soft box: the body, and a narrower top that rounds it towards the zip.
        bag.Box(quilt, new Vector3(0, body / 2, 0), new Vector3(Length - 0.01f, body, Depth), 0.15f);
        bag.Box(quilt, new Vector3(0, body / 2, 0), new Vector3(Length, body - 0.02f, Depth - 0.01f), 0.15f);
        bag.Box(quilt, new Vector3(0, body + 0.012f, 0), new Vector3(Length - 0.02f, 0.024f, Depth - 0.03f), 0.15f);

        var zip = root.AddMesh("zip");
        zip.Box(tape, new Vector3(0, body + 0.026f, 0), new Vector3(Length - 0.03f, 0.004f, 0.016f));
        zip.Box(metal, new Vector3(0, body + 0.0285f, 0), new Vector3(Length - 0.04f, 0.002f, 0.006f));

        var pull = root.AddMesh("pull");
        pull.Box(metal, new Vector3(Length / 2 - 0.045f, body + 0.031f, 0), new Vector3(0.014f, 0.004f, 0.01f));
        pull.Box(metal, new Vector3(Length / 2 - 0.03f, body + 0.031f, 0), new Vector3(0.02f, 0.003f, 0.008f));

        var strap = root.AddMesh("strap");
        strap.Box(strapFabric, new Vector3(-Length / 2 - 0.001f, body * 0.6f, 0), new Vector3(0.004f, 0.05f, 0.025f), 0.1f);
        return root;
    }
}
