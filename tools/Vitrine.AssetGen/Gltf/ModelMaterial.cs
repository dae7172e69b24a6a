using System.Numerics;

namespace Vitrine.AssetGen.Gltf;

public enum AlphaMode { Opaque, Mask, Blend }

/// <summary>A glTF metallic-roughness material: base colour factor and texture, metallic, roughness, alpha mode.</summary>
public sealed class ModelMaterial
{
    public required string Name { get; init; }
    public Vector4 BaseColor { get; init; } = Vector4.One;

    /// <summary>PNG bytes of the base-colour texture, embedded in the file; null for a plain colour.</summary>
    public ModelImage? Texture { get; init; }
    public float Metallic { get; init; }
    public float Roughness { get; init; } = 0.8f;
    public AlphaMode Alpha { get; init; } = AlphaMode.Opaque;
    public float AlphaCutoff { get; init; } = 0.5f;
    public bool DoubleSided { get; init; }

    public static ModelMaterial Plain(string name, uint rgb, float roughness = 0.8f, float metallic = 0f) => new()
    {
        Name = name,
        BaseColor = Rgb(rgb),
        Roughness = roughness,
        Metallic = metallic,
    };

    public static Vector4 Rgb(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}

/// <summary>An image embedded in a model file, shared by every material that names it.</summary>
public sealed class ModelImage(string name, byte[] png)
{
    public string Name { get; } = name;
    public byte[] Png { get; } = png;
}
