/*
 * Turns the JSON object list of one scene or template file into SceneObject trees. Build has
 * CreateObject walk the list depth first, while AddComponent and AddOverride queue components with
 * their JSON in _settings; ApplySettings works through that queue once the whole tree stands. JSON
 * templates come back through SceneFiles, which runs another SceneBuilder, with its own roots and
 * queue, for a file it has not cached yet. Bad input raises SceneFileException with the file and
 * object path, so Build hands out no half-built list. An instance serves a single Build call,
 * because neither _roots nor _settings is cleared.
 */
using System.Numerics;
using System.Text.Json;

namespace Vitrine.Engine.Serialization;

/// <summary>
/// Builds one file's objects in two passes: first every object and component (so any path can be referred to),
/// then every setting, references included.
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>
    /// Compared case-sensitively, so "Position" is reported as unknown instead of being skipped. A
    /// key newly read in CreateObject must be listed here too, or files using it are rejected.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides",
    };

    private readonly World _world;
    private readonly SceneFiles _files;
    private readonly string _file;
    private readonly List<SceneObject> _roots = new();
    private readonly List<(Component Component, JsonElement Json, string Path)> _settings = new();

    public SceneBuilder(World world, SceneFiles files, string file)
    {
        _world = world;
        _files = files;
        _file = file;
    }

    public List<SceneObject> Build(JsonElement objects)
    {
        foreach (var o in objects.EnumerateArray()) _roots.Add(CreateObject(o, null, ""));
        // A component on the first root may refer to the last root, because settings are read from
        // here on, after the loop above has created them all.
        var values = new ValueReader(_world, _files, _file, _roots);
        foreach (var (component, json, path) in _settings) ApplySettings(values, component, json, path);
        return _roots;
    }

    /// <summary>
    /// Creates one object and, by recursion, its children. Children reach the tree through
    /// SetParentCore, so the return value matters for roots alone; parent is null for those.
    /// </summary>
    private SceneObject CreateObject(JsonElement json, SceneObject? parent, string parentPath)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new SceneFileException(_file, parentPath, $"an object description must be a JSON object, not {SceneJson.Describe(json.ValueKind)}");

        string? name = Text(json, "name", parentPath);
        SceneObject obj;
        if (Text(json, "template", Join(parentPath, name ?? "?")) is { } templatePath)
        {
            SceneObject prototype;
            try { prototype = _files.LoadTemplate(templatePath); }
            catch (SceneFileException e)
            {
                // A model's own message already names its file.
                var problem = e.File == templatePath && templatePath.EndsWith(".glb", StringComparison.OrdinalIgnoreCase)
                    ? e.Problem : $"template '{templatePath}' failed: {e.Message}";
                // Rethrown under this file and object, so a failure in a nested template reads as
                // a chain from the outer file down to the broken one.
                throw new SceneFileException(_file, Join(parentPath, name ?? templatePath), problem);
            }
            // The prototype is shared between uses, so the changes below must go to a copy.
            obj = ObjectCloner.Clone(prototype);
            if (name != null) obj.Name = name;
        }
        else
        {
            if (name == null) throw new SceneFileException(_file, Join(parentPath, "?"), "object has no \"name\"");
            obj = new SceneObject(name);
        }
        string path = Join(parentPath, obj.Name);

        foreach (var p in json.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name))
                throw new SceneFileException(_file, path, $"unknown object key '{p.Name}'");

        if (Text(json, "tag", path) is { } tag) obj.Tag = tag;
        if (json.TryGetProperty("layer", out var layer)) obj.Layer = ReadLayer(layer, path);
        if (json.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new SceneFileException(_file, path, "\"active\" must be true or false");
            obj.SetActiveSilently(active.GetBoolean());
        }
        // This reader sees _roots while it is still being filled, which does not matter here:
        // positions, rotations and scales hold no references. An absent key leaves the value
        // alone, so a template copy keeps its own.
        var reader = new ValueReader(_world, _files, _file, _roots);
        if (json.TryGetProperty("position", out var pos)) obj.Transform.LocalPosition = (Vector3)reader.Read(typeof(Vector3), pos, path, "position", obj)!;
        if (json.TryGetProperty("rotation", out var rot)) obj.Transform.LocalRotation = (Quaternion)reader.Read(typeof(Quaternion), rot, path, "rotation", obj)!;
        if (json.TryGetProperty("scale", out var scale)) obj.Transform.LocalScale = (Vector3)reader.Read(typeof(Vector3), scale, path, "scale", obj)!;

        // With worldPositionStays false the values just read stay local to the parent: a child at
        // [2, 0, 0] under an unrotated, unscaled parent at [1, 0, 0] stands at x = 3.
        if (parent != null) obj.Transform.SetParentCore(parent.Transform, worldPositionStays: false);

        if (json.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new SceneFileException(_file, path, "\"components\" must be a list");
            foreach (var c in comps.EnumerateArray()) AddComponent(obj, c, path);
        }
        // Read before "children", so override paths are searched in the template copy without the
        // children this file adds beneath it.
        if (json.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Array) throw new SceneFileException(_file, path, "\"overrides\" must be a list");
            foreach (var o in overrides.EnumerateArray()) AddOverride(obj, o, path);
        }
        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new SceneFileException(_file, path, "\"children\" must be a list");
            foreach (var c in children.EnumerateArray()) CreateObject(c, obj, path);
        }
        return obj;
    }

    /// <summary>
    /// Creates the component and attaches it at once, but leaves its settings in the queue, since
    /// they may point to objects not created yet.
    /// </summary>
    private void AddComponent(SceneObject obj, JsonElement json, string path)
    {
        var typeName = TypeName(json, path);
        var type = _world.Types.Resolve(typeName, out var problem) ?? throw new SceneFileException(_file, path, problem!);
        if (type == typeof(Transform)) throw new SceneFileException(_file, path, "Transform is set with position, rotation and scale");
        var component = (Component)Activator.CreateInstance(type)!;
        component.Attach(obj);
        obj.ComponentList.Add(component);
        _settings.Add((component, json, path));
    }

    /// <summary>
    /// Settings for a component already on a template copy: { "path": "Label", "type": "Text", ... }; or, without a
    /// type, whether an object of the copy is active: { "path": "roof", "active": false }.
    /// </summary>
    private void AddOverride(SceneObject instance, JsonElement json, string path)
    {
        // An entry with "active" and no "type" concerns the object itself and takes effect now, as
        // it needs no references. With a "type" it falls through, and "active" is later looked up
        // as a field of that component.
        if (json.ValueKind == JsonValueKind.Object && !json.TryGetProperty("type", out _) && json.TryGetProperty("active", out var active))
        {
            string objectPath = Text(json, "path", path) ?? "";
            var obj = objectPath is "" or "." ? instance.Transform : instance.Transform.Find(objectPath);
            if (obj == null) throw new SceneFileException(_file, path, $"override path '{objectPath}' is not in the template");
            foreach (var key in json.EnumerateObject())
                if (key.Name is not ("path" or "active")) throw new SceneFileException(_file, Join(path, objectPath), $"unknown key '{key.Name}' in an override of \"active\"");
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new SceneFileException(_file, Join(path, objectPath), "\"active\" must be true or false");
            obj.SceneObject.SetActiveSilently(active.GetBoolean());
            return;
        }
        var typeName = TypeName(json, path);
        string sub = Text(json, "path", path) ?? "";
        var target = sub is "" or "." ? instance.Transform : instance.Transform.Find(sub);
        if (target == null) throw new SceneFileException(_file, path, $"override path '{sub}' is not in the template");
        var type = _world.Types.Resolve(typeName, out var problem) ?? throw new SceneFileException(_file, path, problem!);
        // An override changes a component the object already has; a missing one is an error and is
        // not added.
        var component = target.SceneObject.GetComponent(type) ??
                        throw new SceneFileException(_file, Join(path, sub), $"override of '{typeName}', which the template object does not have");
        _settings.Add((component, json, sub is "" or "." ? path : Join(path, sub)));
    }

    private string TypeName(JsonElement json, string path)
    {
        // The kind is tested first because TryGetProperty throws on anything but a JSON object;
        // AddOverride counts on that check before it reads "path".
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            throw new SceneFileException(_file, path, "a component needs a \"type\"");
        return t.GetString()!;
    }

    /// <summary>
    /// Sets the members named in the JSON, in file order, and leaves the others as constructed or
    /// cloned. A key given twice is applied twice, so the last value stands.
    /// </summary>
    private void ApplySettings(ValueReader values, Component component, JsonElement json, string path)
    {
        var members = SettingMembers.Of(component.GetType());
        var typeName = component.GetType().Name;
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name is "type" or "path") continue;
            if (p.Name == "enabled")
            {
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new SceneFileException(_file, path, $"{typeName}.enabled must be true or false");
                component.SetEnabledSilently(p.Value.GetBoolean());
                continue;
            }
            var member = members.Find(p.Name) ?? throw new SceneFileException(_file, path, $"unknown field '{p.Name}' on {typeName}");
            // The component's own object is the context, so "./Child" in an override starts at the
            // overridden object, not at the root of the template copy.
            var value = values.Read(member.Type, p.Value, path, $"{typeName}.{member.Name}", component.SceneObject);
            try { member.Set(component, value); }
            catch (System.Reflection.TargetInvocationException e)
            {
                // A setter called by reflection has its exception wrapped; the inner message is
                // the one that tells what was wrong.
                throw new SceneFileException(_file, path, $"{typeName}.{member.Name}: {e.InnerException?.Message ?? e.Message}");
            }
        }
    }

    /// <summary>A text value of an object or an override, or null where the key is not given.</summary>
    private string? Text(JsonElement json, string key, string path)
    {
        // Absent and null differ: without "name" the result is null, while "name": null is an
        // error.
        if (!json.TryGetProperty(key, out var value)) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString()
            : throw new SceneFileException(_file, path, $"\"{key}\" must be a string, not {SceneJson.Describe(value.ValueKind)}");
    }

    private int ReadLayer(JsonElement json, string path)
    {
        // Numbers out of range or with a fraction, such as 2.5, fall through to the last error. A
        // string is looked up as a name, even if it holds digits.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int n) && n is >= 0 and < Layers.Count) return n;
        if (json.ValueKind == JsonValueKind.String)
        {
            int l = _world.Layers.NameToLayer(json.GetString()!);
            if (l >= 0) return l;
            throw new SceneFileException(_file, path, $"unknown layer '{json.GetString()}'");
        }
        throw new SceneFileException(_file, path, "\"layer\" must be a layer name or a number 0..31");
    }

    /// <summary>
    /// Builds paths in the form "ref" uses: Join("", "Canvas") is "Canvas" with no leading slash,
    /// and joining "Panel" to that gives "Canvas/Panel".
    /// </summary>
    internal static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;
}
