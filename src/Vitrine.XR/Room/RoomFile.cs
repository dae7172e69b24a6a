using System.Numerics;
using System.Text.Json;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// Reads a room file (JSON, comments allowed; metres and degrees, y up, +z forward):
/// <code>
/// { "name": "...", "start": { "position": [x, y, z], "rotation": [pitch, heading, roll] },
///   "quads":   [ { "name", "position", "rotation", "size": [w, l], "color", "texture"?, "tiling"?: [tx, tz], "detect"?: "horizontal"|"vertical" } ],
///   "boxes":   [ { "name", "position", "rotation", "size": [x, y, z], "color", "texture"?, "tiling"?, "detectTop"?: true, "hidden"?: true } ],
///   "decals":  [ { "name", "position", "rotation", "size", "color"?, "texture"?, "tiling"? } ],
///   "models":  [ { "name", "model": "models/Sofa.glb", "position", "rotation" } ],
///   "posters": [ { "name", "texture", "position", "rotation", "size": [width, height] } ] }
/// </code>
/// Textures are PNG or JPEG files relative to the asset folder; "tiling" gives the metres one copy of the texture
/// covers (it repeats), else it is stretched over the quad once. Coordinates stay within ±1000 m, sizes and
/// tiles within 100 m, angles within ±3600 degrees. Decals and models are only drawn; a hidden box
/// is only seen by the device (the shape of a model drawn in its place). A broken file is logged and gives the
/// empty room; a texture or model that cannot be read is logged and left out (a poster keeps its place).
/// </summary>
public static class RoomFile
{
    /// <summary>How far from the room's origin anything may stand, in metres (a room, not a city).</summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>The largest surface side and texture tile, in metres: the device keeps a grid over each surface.</summary>
    public const float MaxSize = 100f;

    /// <summary>The largest angle written, in degrees.</summary>
    public const float MaxAngle = 3600f;

    /// <summary>Reads a room now, logging what was wrong with it.</summary>
    public static RoomLayout Load(World world, string relativePath)
    {
        var problems = new List<string>();
        var room = Read(world.Options.AssetRoot, world.Resources, relativePath, problems);
        foreach (var p in problems) world.Log.Error(p);
        return room;
    }

    /// <summary>
    /// Reads a room, adding a line to <paramref name="problems"/> for each thing left out. It touches no world
    /// state (models are read unshared), so it may run off the main thread.
    /// </summary>
    public static RoomLayout Read(string assetRoot, ResourceStore resources, string relativePath, List<string> problems)
    {
        var full = Path.Combine(assetRoot, relativePath);
        try
        {
            using var doc = Vitrine.Engine.Serialization.JsonText.Parse(File.ReadAllText(full));
            return Read(doc.RootElement, new Reading(assetRoot, resources, problems), relativePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or ArgumentException)
        {
            problems.Add($"{relativePath}: {Describe(e)}; the AR camera sees an empty room");
            return RoomLayout.Empty;
        }
    }

    /// <summary>What a reading needs: where the files are, how models are read, where problems go.</summary>
    private sealed record Reading(string AssetRoot, ResourceStore Resources, List<string> Problems);

    private static string Describe(Exception e) => e switch
    {
        IOException or UnauthorizedAccessException => $"cannot be read ({e.Message})",
        _ => e.Message,
    };

    private static RoomLayout Read(JsonElement root, Reading world, string file)
    {
        // Surfaces that share a picture share one texture (one decode, one upload).
        var textures = new Dictionary<string, Texture?>(StringComparer.Ordinal);
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("expected a JSON object at the top");
        string name = Text(root, "name", "the room") ?? "room";
        var startPos = new Vector3(0f, 1.5f, 0f);
        var startEuler = new Vector3(30f, 0f, 0f);
        if (root.TryGetProperty("start", out var start))
        {
            startPos = Vec3(start, "position", "start");
            startEuler = Vec3(start, "rotation", "start", MaxAngle);
        }

        var surfaces = new List<RoomQuad>();
        foreach (var q in Items(root, "quads"))
        {
            string qn = Name(q, "quad");
            var detect = Text(q, "detect", qn) is { } d ? d switch
            {
                "horizontal" => PlaneAlignment.HorizontalUp,
                "vertical" => PlaneAlignment.Vertical,
                var other => throw new FormatException($"quad '{qn}': detect '{other}' is not horizontal or vertical"),
            } : PlaneAlignment.None;
            var (texture, tile) = Surface(world, file, textures, q, qn);
            surfaces.Add(new RoomQuad(qn, Vec3(q, "position", qn), Rotation(q, qn), Vec2(q, "size", qn), ColorOf(q, qn), texture, detect, tile));
        }
        var hidden = new HashSet<RoomQuad>();
        foreach (var b in Items(root, "boxes"))
        {
            string bn = Name(b, "box");
            bool detectTop = b.TryGetProperty("detectTop", out var dt) && dt.ValueKind == JsonValueKind.True;
            int first = surfaces.Count;
            var (texture, tile) = Surface(world, file, textures, b, bn);
            AddBox(surfaces, bn, Vec3(b, "position", bn), Rotation(b, bn), BoxSize(b, bn), ColorOf(b, bn), detectTop, texture, tile);
            if (b.TryGetProperty("hidden", out var h) && h.ValueKind == JsonValueKind.True)
                for (int i = first; i < surfaces.Count; i++) hidden.Add(surfaces[i]);
        }
        var decals = new List<RoomQuad>();
        foreach (var d in Items(root, "decals"))
        {
            string dn = Name(d, "decal");
            var (texture, tile) = Surface(world, file, textures, d, dn);
            var colour = d.TryGetProperty("color", out _) ? ColorOf(d, dn) : Color.White;
            decals.Add(new RoomQuad(dn, Vec3(d, "position", dn), Rotation(d, dn), Vec2(d, "size", dn), colour, texture, PlaneAlignment.None, tile));
        }
        var models = new List<RoomModel>();
        foreach (var m in Items(root, "models"))
        {
            string mn = Name(m, "model");
            var path = Text(m, "model", mn) ?? throw new FormatException($"model '{mn}' has no \"model\" file");
            var asset = world.Resources.ReadModelUnshared(path, out var problem);
            if (asset == null) world.Problems.Add($"{file}: '{mn}': {problem}; it is left out");
            else models.Add(new RoomModel(mn, asset, Vec3(m, "position", mn), Rotation(m, mn)));
        }
        var posters = new List<RoomPoster>();
        foreach (var p in Items(root, "posters"))
        {
            string pn = Name(p, "poster");
            if (posters.Exists(x => x.ReferenceName == pn)) throw new FormatException($"two posters are named '{pn}'");
            var texPath = Text(p, "texture", pn) ?? throw new FormatException($"poster '{pn}' has no texture");
            var quad = new RoomQuad(pn, Vec3(p, "position", pn), Rotation(p, pn), Vec2(p, "size", pn), Color.White, LoadTexture(world, file, textures, pn, texPath));
            posters.Add(new RoomPoster(pn, quad));
        }
        return new RoomLayout(name, surfaces, posters, startPos, startEuler, decals, models, hidden);
    }

    // The five visible faces of a box (the bottom stands on the floor); each face's top edge points up the box.
    private static void AddBox(List<RoomQuad> into, string name, Vector3 center, Quaternion rotation, Vector3 size, Color color, bool detectTop,
        Texture? texture, Vector2 tile)
    {
        void Face(string face, Vector3 offset, Vector3 faceEuler, Vector2 faceSize, PlaneAlignment detect) =>
            into.Add(new RoomQuad($"{name} {face}", center + Vector3.Transform(offset, rotation),
                rotation * Rotations.Euler(faceEuler), faceSize, color, texture, detect, tile));

        var h = size * 0.5f;
        Face("top", new Vector3(0f, h.Y, 0f), Vector3.Zero, new Vector2(size.X, size.Z), detectTop ? PlaneAlignment.HorizontalUp : PlaneAlignment.None);
        Face("front", new Vector3(0f, 0f, -h.Z), new Vector3(-90f, 0f, 0f), new Vector2(size.X, size.Y), PlaneAlignment.None);
        Face("back", new Vector3(0f, 0f, h.Z), new Vector3(-90f, 180f, 0f), new Vector2(size.X, size.Y), PlaneAlignment.None);
        Face("right", new Vector3(h.X, 0f, 0f), new Vector3(-90f, -90f, 0f), new Vector2(size.Z, size.Y), PlaneAlignment.None);
        Face("left", new Vector3(-h.X, 0f, 0f), new Vector3(-90f, 90f, 0f), new Vector2(size.Z, size.Y), PlaneAlignment.None);
    }

    /// <summary>A surface's texture and tiling; a tiled texture repeats and has smaller copies for the distance.</summary>
    private static (Texture? Texture, Vector2 Tile) Surface(Reading world, string file, Dictionary<string, Texture?> textures, JsonElement e, string owner)
    {
        if (Text(e, "texture", owner) is not { } path) return (null, default);
        var texture = LoadTexture(world, file, textures, owner, path);
        if (!e.TryGetProperty("tiling", out _)) return (texture, default);
        var tile = Vec2(e, "tiling", owner);
        if (texture != null)
        {
            texture.Wrap = TextureWrap.Repeat;
            texture.Mipmaps = true;
        }
        return (texture, tile);
    }

    private static Texture? LoadTexture(Reading world, string file, Dictionary<string, Texture?> textures, string owner, string path)
    {
        if (textures.TryGetValue(path, out var known)) return known;
        return textures[path] = ReadTexture(world, file, owner, path);
    }

    private static Texture? ReadTexture(Reading world, string file, string owner, string path)
    {
        try
        {
            var texture = Texture.Decode(File.ReadAllBytes(Path.Combine(world.AssetRoot, path)), Path.GetFileNameWithoutExtension(path));
            if (texture == null) world.Problems.Add($"{file}: '{owner}': '{path}' is not a PNG or JPEG picture; it is drawn without it");
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Problems.Add($"{file}: '{owner}': '{path}' cannot be read ({e.Message}); it is drawn without it");
            return null;
        }
    }

    private static IEnumerable<JsonElement> Items(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var list)) yield break;
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{key}\" must be a list");
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"every entry of \"{key}\" must be an object");
            yield return item;
        }
    }

    private static string Name(JsonElement e, string what) =>
        e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0
            ? n.GetString()! : throw new FormatException($"a {what} has no \"name\"");

    private static string? Text(JsonElement e, string key, string owner)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException($"'{owner}': \"{key}\" must be a string");
    }

    private static float[] Numbers(JsonElement e, string key, string owner, int count, float limit)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw new FormatException($"'{owner}': \"{key}\" must be a list of {count} numbers");
        var f = new float[count];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw new FormatException($"'{owner}': \"{key}\" must be a list of {count} numbers");
            double value = x.GetDouble();
            if (!(Math.Abs(value) <= limit)) throw new FormatException($"'{owner}': \"{key}\" has {x.GetRawText()}, beyond the ±{limit} a room file may use");
            f[i++] = (float)value;
        }
        return f;
    }

    private static Vector3 Vec3(JsonElement e, string key, string owner, float limit = MaxCoordinate)
    {
        var f = Numbers(e, key, owner, 3, limit);
        return new Vector3(f[0], f[1], f[2]);
    }

    private static Vector2 Vec2(JsonElement e, string key, string owner)
    {
        var f = Numbers(e, key, owner, 2, MaxSize);
        if (f[0] <= 0f || f[1] <= 0f) throw new FormatException($"'{owner}': \"{key}\" must be positive");
        return new Vector2(f[0], f[1]);
    }

    private static Vector3 BoxSize(JsonElement e, string owner)
    {
        var size = Vec3(e, "size", owner, MaxSize);
        return size.X > 0f && size.Y > 0f && size.Z > 0f ? size : throw new FormatException($"'{owner}': \"size\" must be positive");
    }

    private static Quaternion Rotation(JsonElement e, string owner) =>
        e.TryGetProperty("rotation", out _) ? Rotations.Euler(Vec3(e, "rotation", owner, MaxAngle)) : Quaternion.Identity;

    private static Color ColorOf(JsonElement e, string owner)
    {
        if (!e.TryGetProperty("color", out var c)) return Color.Gray;
        if (c.ValueKind == JsonValueKind.String && Color.TryParseHex(c.GetString()!, out var color)) return color;
        throw new FormatException($"'{owner}': \"color\" must be \"#RRGGBB\" or \"#RRGGBBAA\"");
    }
}
