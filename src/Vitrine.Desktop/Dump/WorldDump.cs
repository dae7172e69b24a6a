using System.Numerics;
using System.Text.Json;
using Vitrine.Engine;

namespace Vitrine.Desktop.Dump;

/// <summary>
/// A JSON snapshot of a world, for tests and demos to check a run from outside:
/// <code>
/// { "frame": 5, "time": 0.083,
///   "scenes": [ { "index": 0, "name": "Menu", "file": "scenes/Menu.json" } ],
///   "objects": [ { "path": "Main Camera", "scene": "Menu", "activeInHierarchy": true, "position": [0, 1, -10],
///                  "rotation": [0, 0, 0], "scale": [1, 1, 1], "components": [ { "type": "Camera", "enabled": true } ] } ],
///   "preferences": { "BackToMenu": 0 },
///   "mainCamera": { "path": "Main Camera", "position": [0, 1, -10], "rotation": [0, 0, 0] } }
/// </code>
/// Objects are listed scene by scene (loaded scenes in load order, then the objects kept across loads under the
/// scene "Persistent"), depth first. Transforms are not listed among the components: an object's position and
/// rotation are its world pose (rotations as Euler angles, degrees), its scale the local one.
/// </summary>
internal static class WorldDump
{
    public static void Write(World world, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        Write(world, w);
    }

    public static void Write(World world, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("frame", world.Time.FrameCount);
        Number(w, "time", world.Time.Time);

        w.WriteStartArray("scenes");
        foreach (var s in world.Scenes.LoadedScenes)
        {
            w.WriteStartObject();
            w.WriteNumber("index", s.BuildIndex);
            w.WriteString("name", s.Name);
            w.WriteString("file", s.Path);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("objects");
        foreach (var s in world.Scenes.LoadedScenes) Objects(w, s);
        Objects(w, world.Scenes.PersistentScene);
        w.WriteEndArray();

        w.WriteStartObject("preferences");
        foreach (var (key, value) in world.Preferences.Snapshot())
        {
            switch (value)
            {
                case int i: w.WriteNumber(key, i); break;
                case float f: Number(w, key, f); break;
                default: w.WriteString(key, value.ToString()); break;
            }
        }
        w.WriteEndObject();

        var camera = world.MainCamera;
        if (camera == null) w.WriteNull("mainCamera");
        else
        {
            w.WriteStartObject("mainCamera");
            w.WriteString("path", camera.SceneObject.Path);
            Vector(w, "position", camera.Transform.Position);
            Vector(w, "rotation", camera.Transform.EulerAngles);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void Objects(Utf8JsonWriter w, Scene scene)
    {
        foreach (var root in scene.RootObjects) Object(w, root, scene.Name);
    }

    private static void Object(Utf8JsonWriter w, SceneObject obj, string scene)
    {
        w.WriteStartObject();
        w.WriteString("path", obj.Path);
        w.WriteString("scene", scene);
        w.WriteBoolean("activeInHierarchy", obj.ActiveInHierarchy);
        Vector(w, "position", obj.Transform.Position);
        Vector(w, "rotation", obj.Transform.EulerAngles);
        Vector(w, "scale", obj.Transform.LocalScale);
        w.WriteStartArray("components");
        foreach (var c in obj.Components)
        {
            if (c is Transform) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.Enabled);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        foreach (var child in obj.Transform.Children) Object(w, child.SceneObject, scene);
    }

    private static void Vector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        Number(w, null, v.X);
        Number(w, null, v.Y);
        Number(w, null, v.Z);
        w.WriteEndArray();
    }

    /// <summary>JSON has no NaN or infinities: those are written as their text.</summary>
    private static void Number(Utf8JsonWriter w, string? name, float value)
    {
        if (name != null) w.WritePropertyName(name);
        if (float.IsFinite(value)) w.WriteNumberValue(value + 0f); // + 0 turns -0 into 0
        else w.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
