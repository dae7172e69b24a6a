using System.Text.Json;

namespace Vitrine.Engine;

/// <summary>
/// The scenes the app can load, by index and name. The file (assets/build.json) is
/// <c>{ "scenes": [ "scenes/Menu.scene", ... ] }</c>: a scene's index is its position, its name the file name
/// without extensions.
/// </summary>
public sealed class BuildList
{
    private readonly List<Entry> _entries = new();

    public readonly record struct Entry(int Index, string Name, string File);

    public int Count => _entries.Count;
    public IReadOnlyList<Entry> Entries => _entries;

    public void Add(string name, string file) => _entries.Add(new Entry(_entries.Count, name, file));

    public bool TryGet(int index, out Entry entry)
    {
        if (index >= 0 && index < _entries.Count) { entry = _entries[index]; return true; }
        entry = default;
        return false;
    }

    public bool TryGet(string name, out Entry entry)
    {
        foreach (var e in _entries)
            if (string.Equals(e.Name, name, StringComparison.Ordinal)) { entry = e; return true; }
        entry = default;
        return false;
    }

    /// <summary>The scene name of a file path: "scenes/Menu.scene" gives "Menu".</summary>
    public static string NameOf(string file)
    {
        var name = System.IO.Path.GetFileName(file);
        int dot = name.IndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    public static BuildList Load(string path)
    {
        using var doc = ParseFile(path);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{path}: expected an object with a \"scenes\" array");
        var list = new BuildList();
        foreach (var s in scenes.EnumerateArray())
        {
            var file = s.ValueKind == JsonValueKind.String ? s.GetString()! : "";
            if (file.Length == 0 || file.Any(char.IsControl))
                throw new FormatException($"{path}: scene {list.Count} is not a file path: {s.GetRawText()}");
            list.Add(NameOf(file), file);
        }
        return list;
    }

    /// <summary>A settings file under the asset folder; a broken one throws <see cref="FormatException"/> naming it.</summary>
    internal static JsonDocument ParseFile(string path)
    {
        try { return Serialization.JsonText.Parse(File.ReadAllText(path)); }
        catch (Serialization.JsonTextException e) { throw new FormatException($"{path}: {e.Message}", e); }
    }
}
