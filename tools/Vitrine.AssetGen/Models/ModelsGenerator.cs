using Vitrine.AssetGen.Gltf;

namespace Vitrine.AssetGen.Models;

/// <summary>
/// The exhibits and the room's furniture as glTF binary files under assets/models/: House.glb, Maleta.glb,
/// Necessaire.glb, Sofa.glb, Table.glb, and ShelfCase.glb (what poster 1 adds in the poster-targets scene). Sizes are true sizes in metres; each model stands on its origin with
/// its front towards glTF's +z.
/// </summary>
public sealed class ModelsGenerator : IAssetGenerator
{
    public string Name => "models";

    public static IReadOnlyList<(string File, Func<ModelNode> Build)> Models { get; } =
    [
        ("House.glb", HouseModel.Build),
        ("Maleta.glb", MaletaModel.Build),
        ("Necessaire.glb", NecessaireModel.Build),
        ("Sofa.glb", FurnitureModels.Sofa),
        ("Table.glb", FurnitureModels.Table),
        ("ShelfCase.glb", ShelfCaseModel.Build),
    ];

    public void Generate(GeneratorOutput output)
    {
        foreach (var (file, build) in Models)
            output.WriteAllBytes($"assets/models/{file}", GlbWriter.Write(build()));
    }
}
