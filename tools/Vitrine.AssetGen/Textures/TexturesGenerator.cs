/*
 * Asks TextureLibrary for its names, then for the PNG bytes of each, and writes them to a file
 * named after it.
 */
namespace Vitrine.AssetGen.Textures;

/// <summary>The material pictures as texture resources: resources/generated/textures/NAME.png.</summary>
public sealed class TexturesGenerator : IAssetGenerator
{
    public string Name => "textures";

    public void Generate(GeneratorOutput output)
    {
        foreach (var name in TextureLibrary.Names)
            output.WriteAllBytes($"assets/resources/generated/textures/{name}.png", TextureLibrary.Png(name));
    }
}
