using System.Text.Json;

namespace Vitrine.ExhibitBench;

/// <summary>
/// How a binary glTF file asks each of its materials to be drawn (two-sided, cut out, blended), read from its
/// JSON chunk: the window library's reader keeps none of it, and the bare loop must draw what the app draws.
/// </summary>
internal static class GltfMaterialModes
{
    public readonly record struct Mode(bool DoubleSided, bool Cutout, bool Blend);

    public static Mode[] Read(string glbPath)
    {
        var bytes = File.ReadAllBytes(glbPath);
        int length = BitConverter.ToInt32(bytes, 12);
        using var json = JsonDocument.Parse(bytes.AsMemory(20, length));
        if (!json.RootElement.TryGetProperty("materials", out var materials)) return [];
        return materials.EnumerateArray().Select(m =>
        {
            var alpha = m.TryGetProperty("alphaMode", out var a) ? a.GetString() : "OPAQUE";
            return new Mode(m.TryGetProperty("doubleSided", out var d) && d.GetBoolean(), alpha == "MASK", alpha == "BLEND");
        }).ToArray();
    }
}
