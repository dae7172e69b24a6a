/*
 * Turns the bytes of a JSON material into a Material, or into null and a message saying what is
 * wrong. Read parses the bytes and walks the root object's keys in file order, handing each value
 * to a helper that writes into the one new material and returns null on success or an error text.
 * The first error ends the walk and the partly filled material is dropped. ResourceStore calls
 * this on a cache miss, and a texture key calls back into that same store.
 */
using System.Text.Json;
using Vitrine.Engine.Serialization;

namespace Vitrine.Engine;

/// <summary>
/// Reads a material resource: <c>{ "color": "#RRGGBBAA", "texture": "textures/x", "unlit": true,
/// "floats": { "_Dissolve": 0 } }</c>, every key optional. The texture is another resource, shared through the
/// store. Unknown keys and wrong values are errors, so a typo does not silently give a white surface.
/// </summary>
internal static class MaterialFile
{
    public static Material? Read(byte[] bytes, string name, ResourceStore store, out string? problem)
    {
        problem = null;
        JsonDocument doc;
        try { doc = JsonText.Parse(bytes); }
        catch (JsonTextException e)
        {
            problem = e.Message;
            return null;
        }
        // Values are read from the document's own memory, so the material must be filled before it
        // is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "expected a JSON object";
                return null;
            }
            var material = new Material { Name = name };
            foreach (var p in root.EnumerateObject())
            {
                // Names match by exact case: { "unlit": true, "Color": "#FF0000" } sets Unlit,
                // then fails with "unknown key 'Color'".
                problem = p.Name switch
                {
                    "color" => ReadColor(p.Value, material),
                    "texture" => ReadTexture(p.Value, material, store),
                    "unlit" => ReadUnlit(p.Value, material),
                    "floats" => ReadFloats(p.Value, material),
                    _ => $"unknown key '{p.Name}'",
                };
                if (problem != null) return null;
            }
            return material;
        }
    }

    private static string? ReadColor(JsonElement v, Material m)
    {
        // The kind is tested first because GetString throws on a number or an object.
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c))
        {
            m.Color = c;
            return null;
        }
        return "\"color\" must be a colour like \"#RRGGBB\" or \"#RRGGBBAA\"";
    }

    private static string? ReadTexture(JsonElement v, Material m, ResourceStore store)
    {
        // An explicit null counts as an absent key.
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) return "\"texture\" must be a resource path";
        // TryLoad logs nothing itself; its message travels up inside this material's problem.
        var texture = store.TryLoad(typeof(Texture), v.GetString()!, out var problem);
        if (texture == null) return $"texture: {problem}";
        m.MainTexture = (Texture)texture;
        return null;
    }

    private static string? ReadUnlit(JsonElement v, Material m)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "\"unlit\" must be true or false";
        m.Unlit = v.GetBoolean();
        return null;
    }

    private static string? ReadFloats(JsonElement v, Material m)
    {
        if (v.ValueKind != JsonValueKind.Object) return "\"floats\" must be an object of numbers";
        foreach (var f in v.EnumerateObject())
        {
            if (f.Value.ValueKind != JsonValueKind.Number) return $"float '{f.Name}' must be a number";
            // Float names are passed on unchecked, unlike the top-level keys.
            m.SetFloat(f.Name, (float)f.Value.GetDouble());
        }
        return null;
    }
}
