namespace Vitrine.Engine;

/// <summary>
/// How a surface is drawn: a colour (alpha below 1 draws transparent), a main texture with its tiling, how alpha
/// is used (opaque, cut out below a threshold, blended), how metallic and rough the surface is, and named float
/// properties that components animate (a dissolve amount, say). Renderers share materials; copy one with the
/// copy constructor to change it for one object.
/// </summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material() { }

    public Material(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        MainTexture = other.MainTexture;
        Unlit = other.Unlit;
        AlphaMode = other.AlphaMode;
        AlphaCutoff = other.AlphaCutoff;
        Metallic = other.Metallic;
        Roughness = other.Roughness;
        DoubleSided = other.DoubleSided;
        TextureScale = other.TextureScale;
        TextureOffset = other.TextureOffset;
        foreach (var (k, v) in other._floats) _floats[k] = v;
    }

    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }

    /// <summary>Drawn without shading (images, video surfaces, the inside of 360-degree spheres).</summary>
    public bool Unlit { get; set; }

    /// <summary>Opaque, cut out where the texture's alpha is below <see cref="AlphaCutoff"/>, or blended.</summary>
    public AlphaMode AlphaMode { get; set; }

    public float AlphaCutoff { get; set; } = 0.5f;

    /// <summary>0 for a dielectric, 1 for a metal; with <see cref="Roughness"/> it sets how the light glints.</summary>
    public float Metallic { get; set; }

    public float Roughness { get; set; } = 1f;

    /// <summary>Both faces drawn (thin things: leaves, railings, glass).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>How many times the texture repeats across the surface's texture coordinates, and where it starts.</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;
    public System.Numerics.Vector2 TextureOffset { get; set; }

    /// <summary>
    /// The float that dissolves a surface: 1 (or unset) draws it whole; below 1 the renderer drops the parts
    /// whose noise lies above the value, with a glowing rim along the edge; at 0 or below nothing is left.
    /// </summary>
    public const string DissolveProperty = "AlphaDissolve_Alpha";

    /// <summary>The dissolve value (<see cref="DissolveProperty"/>), 1 when unset.</summary>
    public float Dissolve => _floats.TryGetValue(DissolveProperty, out var v) ? v : 1f;

    /// <summary>
    /// How fine the dissolve's pattern is: noise cells per unit of the mesh (4 when unset, blotches of about
    /// 25 cm on a model in metres; a house wants about 0.6).
    /// </summary>
    public const string DissolveScaleProperty = "AlphaDissolve_Scale";

    public float DissolveScale => _floats.TryGetValue(DissolveScaleProperty, out var v) && v > 0f ? v : 4f;

    /// <summary>Named float properties, for scene files: { "floats": { "_Dissolve": 0.5 } }.</summary>
    public Dictionary<string, float> Floats
    {
        get => new(_floats);
        set
        {
            _floats.Clear();
            foreach (var (k, v) in value) _floats[k] = v;
        }
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>Drawn after the opaque surfaces, far to near, blended over them.</summary>
    public bool IsTransparent => AlphaMode == AlphaMode.Blend || Color.A < 0.999f;
}

/// <summary>How a material uses alpha: not at all, as a cut-out mask, or to blend.</summary>
public enum AlphaMode
{
    Opaque,
    Mask,
    Blend,
}
