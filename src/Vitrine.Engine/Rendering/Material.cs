namespace Vitrine.Engine;

/// <summary>
/// How a surface is drawn: a colour (alpha below 1 draws transparent), a main texture, and named float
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
        foreach (var (k, v) in other._floats) _floats[k] = v;
    }

    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }

    /// <summary>Drawn without shading (images, video surfaces, the inside of 360-degree spheres).</summary>
    public bool Unlit { get; set; }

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

    public bool IsTransparent => Color.A < 0.999f;
}
