/*
 * Converts JSON into setting values, led by the .NET type asked for: Read tries its cases in a
 * fixed order and calls itself for the elements of lists, dictionaries and plain objects. The
 * helpers report a mismatch as FormatException, which Read turns into a SceneFileException with
 * the file, the object path and the setting's label. References are looked up in _roots, so
 * settings that may hold them must be read after the file's objects exist, as SceneBuilder does.
 * Templates come from SceneFiles and assets from the world's resources.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Vitrine.Engine.Serialization;

/// <summary>
/// Turns a JSON value of a scene file into a value of a setting's type. References:
/// <c>{"ref": "Canvas/Panel"}</c> (a path from the file's top, or "./Child" and "." from the object holding the
/// setting), with <c>"component": "Name"</c> where the setting's type does not say which component;
/// <c>{"template": "prefabs/Button"}</c> for a template; <c>{"asset": "textures/poster"}</c> for a packaged resource.
/// </summary>
internal sealed class ValueReader
{
    private readonly World _world;
    private readonly SceneFiles _files;
    private readonly string _file;
    /// <summary>
    /// The builder's list itself, so roots added after construction are seen too. It holds one
    /// file's objects: a path from the top in a template is looked up among that template's own
    /// roots.
    /// </summary>
    private readonly List<SceneObject> _roots;

    public ValueReader(World world, SceneFiles files, string file, List<SceneObject> roots)
    {
        _world = world;
        _files = files;
        _file = file;
        _roots = roots;
    }

    /// <summary>
    /// The path names the object and what names the setting, growing as values nest, as in
    /// "Menu.items[2].label". An error in a nested Read leaves as SceneFileException, which the
    /// outer calls do not catch, so the message keeps the most exact label.
    /// </summary>
    public object? Read(Type type, JsonElement json, string path, string what, SceneObject context)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
            return json.ValueKind == JsonValueKind.Null ? null : Read(underlying, json, path, what, context);

        try
        {
            if (type == typeof(string)) return json.ValueKind == JsonValueKind.Null ? null : Expect(json, JsonValueKind.String).GetString();
            if (type == typeof(bool)) return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Wrong("true or false", json);
            if (type == typeof(int)) return Expect(json, JsonValueKind.Number).TryGetInt32(out int i) ? i : throw Wrong("a whole number", json);
            if (type == typeof(long)) return Expect(json, JsonValueKind.Number).GetInt64();
            if (type == typeof(float)) return (float)Expect(json, JsonValueKind.Number).GetDouble();
            if (type == typeof(double)) return Expect(json, JsonValueKind.Number).GetDouble();
            if (type.IsEnum) return ReadEnum(type, json);
            if (type == typeof(Vector2)) { var f = Floats(json, 2, 2); return new Vector2(f[0], f[1]); }
            if (type == typeof(Vector3)) { var f = Floats(json, 3, 3); return new Vector3(f[0], f[1], f[2]); }
            if (type == typeof(Vector4)) { var f = Floats(json, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
            if (type == typeof(Quaternion))
            {
                var f = Floats(json, 3, 4);
                // Three numbers go through Rotations.Euler; four are x, y, z, w and are scaled to
                // unit length, so [0, 0, 0, 2] becomes [0, 0, 0, 1].
                return f.Length == 3 ? Rotations.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
            }
            if (type == typeof(Color)) return ReadColor(json);
            if (type == typeof(Rect)) { var f = Floats(json, 4, 4); return new Rect(f[0], f[1], f[2], f[3]); }
            if (type == typeof(LayerMask)) return ReadMask(json);
            if (type == typeof(object)) return ReadLoose(json);
            // Has to come before the general object cases, or ReadPlain would take the keys "ref"
            // and "template" for field names.
            if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(type, json, context);
            // For the types tested below, null gives a struct's default value or a null reference;
            // numbers, vectors and colours have already refused it above.
            if (json.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
            if (type.IsArray)
            {
                var elem = type.GetElementType()!;
                var items = ReadList(elem, json, path, what, context);
                var array = Array.CreateInstance(elem, items.Count);
                for (int k = 0; k < items.Count; k++) array.SetValue(items[k], k);
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in ReadList(type.GetGenericArguments()[0], json, path, what, context)) list.Add(item);
                return list;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            {
                // Named values such as a material's floats: { "_Dissolve": 0.5 }.
                var map = (IDictionary)Activator.CreateInstance(type)!;
                var valueType = type.GetGenericArguments()[1];
                // The indexer overwrites, so a key given twice keeps its last value.
                foreach (var p in Expect(json, JsonValueKind.Object).EnumerateObject())
                    map[p.Name] = Read(valueType, p.Value, path, $"{what}.{p.Name}", context);
                return map;
            }
            // Tested after lists and dictionaries, so in a dictionary "asset" is an ordinary key;
            // for the types left here it turns the object into a resource lookup.
            if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("asset", out var asset))
                return ReadAsset(type, asset);
            if (json.ValueKind == JsonValueKind.Object) return ReadPlain(type, json, path, what, context);
            throw Wrong($"a value of type {type.Name}", json);
        }
        catch (FormatException e)
        {
            throw new SceneFileException(_file, path, $"{what}: {e.Message}");
        }
        catch (InvalidOperationException e) when (e is not ObjectDisposedException)
        {
            // ObjectDisposedException derives from InvalidOperationException but is let through,
            // since it points at a disposed object, such as the JsonDocument behind the element,
            // and not at a wrong value in the file.
            throw new SceneFileException(_file, path, $"{what}: {e.Message}");
        }
    }

    private List<object?> ReadList(Type elem, JsonElement json, string path, string what, SceneObject context)
    {
        Expect(json, JsonValueKind.Array);
        var items = new List<object?>();
        int index = 0;
        foreach (var item in json.EnumerateArray()) items.Add(Read(elem, item, path, $"{what}[{index++}]", context));
        return items;
    }

    private object ReadPlain(Type type, JsonElement json, string path, string what, SceneObject context)
    {
        if (type.IsAbstract || type.IsInterface || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null))
            throw new FormatException($"{type.Name} cannot be written in a scene file");
        // Kept as object, so a struct stays in one box that m.Set writes into. Fields the JSON
        // leaves out keep what the new instance starts with.
        var obj = Activator.CreateInstance(type)!;
        var members = SettingMembers.Of(type);
        foreach (var p in json.EnumerateObject())
        {
            var m = members.Find(p.Name) ?? throw new FormatException($"unknown field '{p.Name}' on {type.Name}");
            m.Set(obj, Read(m.Type, p.Value, path, $"{what}.{m.Name}", context));
        }
        return obj;
    }

    private object? ReadReference(Type type, JsonElement json, SceneObject context)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.Object) throw Wrong("{\"ref\": path} or null", json);
        if (json.TryGetProperty("template", out var tpl))
        {
            if (type != typeof(SceneObject)) throw new FormatException("a template can only be given to a SceneObject setting");
            var path = Expect(tpl, JsonValueKind.String).GetString()!;
            // The setting gets the shared, dormant prototype itself, not a copy. A failure becomes
            // a FormatException so that Read adds this file and setting to it.
            try { return _files.LoadTemplate(path); }
            catch (SceneFileException e) { throw new FormatException($"template '{path}' failed: {e.Message}"); }
        }
        if (!json.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
            throw new FormatException("a reference is {\"ref\": \"path\"} or {\"template\": \"path\"}");
        var refPath = r.GetString()!;
        var target = Resolve(refPath, context) ?? throw new FormatException($"broken reference: no object at '{refPath}'");
        if (type == typeof(SceneObject)) return target;
        if (type == typeof(Transform)) return target.Transform;

        // The setting's type may be broader than the component meant: for a Component setting,
        // "component": "Text" narrows the search to Text. The assignability check keeps out types
        // the setting could not hold.
        var wanted = type;
        if (json.TryGetProperty("component", out var cn))
        {
            var named = _world.Types.Resolve(Expect(cn, JsonValueKind.String).GetString()!, out var problem) ?? throw new FormatException(problem!);
            if (!type.IsAssignableFrom(named)) throw new FormatException($"{named.Name} is not a {type.Name}");
            wanted = named;
        }
        return target.GetComponent(wanted) ?? throw new FormatException($"broken reference: '{refPath}' has no {wanted.Name}");
    }

    private SceneObject? Resolve(string path, SceneObject context)
    {
        if (path == ".") return context;
        if (path.StartsWith("./", StringComparison.Ordinal)) return context.Transform.Find(path[2..])?.SceneObject;
        // "Canvas/Panel/Label" splits into "Canvas" and "Panel/Label". Roots may share a name: if
        // the rest is not found under one, the next is tried, while a bare name gives the first
        // match.
        var parts = path.Split('/', 2);
        foreach (var root in _roots)
        {
            if (root.Name != parts[0]) continue;
            if (parts.Length == 1) return root;
            var t = root.Transform.Find(parts[1]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    private object ReadAsset(Type type, JsonElement asset)
    {
        var path = asset.ValueKind == JsonValueKind.String ? asset.GetString()! : throw new FormatException("\"asset\" must be a path");
        return _world.Resources.Load(type, path) ?? throw new FormatException($"no {type.Name} resource at '{path}'");
    }

    private static object ReadEnum(Type type, JsonElement json)
    {
        // A number becomes the enum value with those bits, whether or not a member is named for
        // it. Text is matched without regard to case and may join several names with commas, as
        // Enum.TryParse allows.
        if (json.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, json.GetInt32());
        var s = Expect(json, JsonValueKind.String).GetString()!;
        if (Enum.TryParse(type, s, ignoreCase: true, out var v)) return v!;
        throw new FormatException($"'{s}' is not one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private static Color ReadColor(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(json.GetString()!, out var c) ? c : throw new FormatException($"'{json.GetString()}' is not a colour like \"#RRGGBB\" or \"#RRGGBBAA\"");
        var f = Floats(json, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private LayerMask ReadMask(JsonElement json)
    {
        // A number is the bit mask itself, not a layer index: 3 means layers 0 and 1. In a list
        // each name sets one bit, so layers 0 and 3 give 1 | 8 = 9, and an empty list gives 0.
        if (json.ValueKind == JsonValueKind.Number) return new LayerMask(json.GetInt32());
        Expect(json, JsonValueKind.Array);
        int mask = 0;
        foreach (var n in json.EnumerateArray())
        {
            var name = Expect(n, JsonValueKind.String).GetString()!;
            int l = _world.Layers.NameToLayer(name);
            if (l < 0) throw new FormatException($"unknown layer '{name}'");
            mask |= 1 << l;
        }
        return new LayerMask(mask);
    }

    /// <summary>
    /// 3 comes back as int, 3.5 and 3000000000 as float. The cast to object matters: without it
    /// both branches would take the common type float, and 3 would become 3f.
    /// </summary>
    private static object? ReadLoose(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => json.GetString(),
        JsonValueKind.Number => json.TryGetInt32(out int i) ? i : (object)(float)json.GetDouble(),
        _ => throw new FormatException("expected a number, a string, true/false or null"),
    };

    /// <summary>
    /// Both bounds are inclusive, and the result is as long as the list, so callers can tell from
    /// its length whether an optional fourth number was given.
    /// </summary>
    private static float[] Floats(JsonElement json, int min, int max)
    {
        Expect(json, JsonValueKind.Array);
        int n = json.GetArrayLength();
        if (n < min || n > max) throw new FormatException(min == max ? $"expected a list of {min} numbers" : $"expected a list of {min} to {max} numbers");
        var f = new float[n];
        int i = 0;
        foreach (var e in json.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new FormatException("expected numbers in the list");
            f[i++] = (float)e.GetDouble();
        }
        return f;
    }

    private static JsonElement Expect(JsonElement json, JsonValueKind kind) =>
        json.ValueKind == kind ? json : throw Wrong(SceneJson.Describe(kind), json);

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand inside expressions;
    /// FormatException is a type that Read turns into an error naming file and object.
    /// </summary>
    private static FormatException Wrong(string expected, JsonElement json) =>
        new($"expected {expected}, found {SceneJson.Describe(json.ValueKind)}");
}
