using System.Text.Json;

namespace Vitrine.Engine.Serialization;

/// <summary>
/// Reads scene and template files (paths relative to the asset folder) into dormant object trees; the scene
/// manager and <see cref="World.Copy(SceneObject, Transform?, bool)"/> bring them to life. Templates are
/// read once and kept. A file with an error throws <see cref="SceneFileException"/> naming the file, the object
/// path and what is wrong; nothing of it is kept. The format is described in docs/architecture.md.
/// </summary>
public sealed class SceneFiles
{
    private readonly World _world;
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reading = new(StringComparer.Ordinal);

    internal SceneFiles(World world) => _world = world;

    public string FullPath(string relative) => Path.Combine(_world.Options.AssetRoot, relative);

    /// <summary>Reads a scene file into its dormant root objects.</summary>
    public List<SceneObject> LoadScene(string file)
    {
        var root = ReadDocument(file, out var doc);
        using (doc)
        {
            if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new SceneFileException(file, "", "expected an object with an \"objects\" list");
            return new SceneBuilder(_world, this, file).Build(objects);
        }
    }

    /// <summary>
    /// The template at a path such as "prefabs/Button" (".json" may be left out), read once and kept dormant; or a
    /// glTF model ("models/House.glb"), whose tree of named parts is the template, shared through the resource
    /// store so that it goes when the resources nothing uses are released.
    /// </summary>
    public SceneObject LoadTemplate(string path)
    {
        if (path.EndsWith(".glb", StringComparison.OrdinalIgnoreCase))
        {
            var model = _world.Resources.TryLoadModel(path, out var problem);
            return model?.Root ?? throw new SceneFileException(path, "", problem!);
        }
        var file = path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json";
        if (_templates.TryGetValue(file, out var cached)) return cached;
        if (!_reading.Add(file)) throw new SceneFileException(file, "", "template includes itself");
        try
        {
            var root = ReadDocument(file, out var doc);
            using (doc)
            {
                JsonElement single;
                if (root.TryGetProperty("object", out var obj)) single = obj;
                else if (root.TryGetProperty("objects", out var list) && list.ValueKind == JsonValueKind.Array && list.GetArrayLength() == 1) single = list[0];
                else throw new SceneFileException(file, "", "a template has one \"object\"");
                var roots = new SceneBuilder(_world, this, file).Build(JsonSingle(single));
                _templates[file] = roots[0];
                return roots[0];
            }
        }
        finally { _reading.Remove(file); }
    }

    /// <summary>Reads a template, logging the error and returning null if it is broken.</summary>
    public SceneObject? TryLoadTemplate(string path)
    {
        try { return LoadTemplate(path); }
        catch (SceneFileException e) { _world.Log.Error(e.Message); return null; }
    }

    private JsonElement ReadDocument(string file, out JsonDocument doc)
    {
        var full = FullPath(file);
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SceneFileException(file, "", $"cannot be read ({e.Message})");
        }
        try { doc = JsonText.Parse(text); }
        catch (JsonTextException e) { throw new SceneFileException(file, "", e.Message); }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new SceneFileException(file, "", "expected a JSON object at the top");
        }
        return doc.RootElement;
    }

    private static JsonElement JsonSingle(JsonElement element)
    {
        // Wrap one element in a list so the builder sees the same shape as a scene.
        // The element's own text keeps any comments and trailing commas of the file, so it is read as the file was.
        using var doc = JsonDocument.Parse("[" + element.GetRawText() + "]", JsonText.Options);
        return doc.RootElement.Clone();
    }
}
