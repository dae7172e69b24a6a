namespace Vitrine.Engine;

/// <summary>
/// The 32 layers, named once for the whole project in assets/settings/layers.json.
/// Layer 0 is "Default"; unnamed layers have an empty name.
/// </summary>
public sealed class Layers
{
    public const int Count = 32;
    private readonly string[] _names = new string[Count];

    public Layers()
    {
        for (int i = 0; i < Count; i++) _names[i] = "";
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[5] = "UI";
    }

    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (_names[i].Length > 0 && string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name ?? "";
    }

    /// <summary>Reads a layers file: a JSON object mapping layer numbers to names.</summary>
    public void LoadFile(string path)
    {
        using var doc = BuildList.ParseFile(path);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (!int.TryParse(p.Name, out int layer) || layer is < 0 or >= Count)
                throw new FormatException($"{path}: '{p.Name}' is not a layer number 0..31");
            SetName(layer, p.Value.GetString() ?? "");
        }
    }

    public const int AllLayers = ~0;
}
