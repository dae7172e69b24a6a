using Vitrine.AssetGen.Gltf;
using Vitrine.AssetGen.Textures;

namespace Vitrine.AssetGen.Models;

/// <summary>The materials the models share, each made once per model file so the file embeds its textures once.</summary>
public sealed class ModelMaterials
{
    private readonly Dictionary<string, ModelImage> _images = new();
    private readonly Dictionary<string, ModelMaterial> _materials = new();

    public ModelMaterial Textured(string name, string texture, float roughness = 0.8f, uint tint = 0xFFFFFF,
        AlphaMode alpha = AlphaMode.Opaque, bool doubleSided = false, float metallic = 0f)
    {
        // One material per name in a file: the parts that use it share it.
        if (_materials.TryGetValue(name, out var known)) return known;
        if (!_images.TryGetValue(texture, out var image))
            _images[texture] = image = new ModelImage(texture, TextureLibrary.Png(texture));
        return _materials[name] = new ModelMaterial
        {
            Name = name,
            Texture = image,
            BaseColor = ModelMaterial.Rgb(tint),
            Roughness = roughness,
            Metallic = metallic,
            Alpha = alpha,
            DoubleSided = doubleSided,
        };
    }

    public static ModelMaterial Glass(string name = "glass") => new()
    {
        Name = name,
        BaseColor = ModelMaterial.Rgb(0x9CC7E0, 0.35f),
        Roughness = 0.05f,
        Alpha = AlphaMode.Blend,
        DoubleSided = true,
    };

    public static ModelMaterial Metal(string name, uint rgb, float roughness = 0.35f) => ModelMaterial.Plain(name, rgb, roughness, metallic: 1f);
}
