using System.Text.Json;
using Vitrine.Engine;
using Vitrine.Engine.Serialization;

namespace Vitrine.App;

/// <summary>
/// The languages the app speaks: one table per language in the asset folder (<c>languages/CODE.json</c>, with the
/// language's own "name" and its "texts" by key), so a language is added by adding a file. The one in use is the
/// visitor's choice (kept as the preference <see cref="PreferenceKey"/>), else the system's language as the host
/// read it (<see cref="AppOptions.SystemLanguage"/>) when there is a table for it, else English. A key missing from
/// the language in use is taken from English. Read once per world; <see cref="LocalizedText"/> objects follow a
/// change at once.
/// </summary>
public sealed class Languages
{
    public const string Folder = "languages";
    public const string PreferenceKey = "Language";
    public const string Fallback = "en";

    private readonly World _world;
    private readonly SortedDictionary<string, Table> _tables = new(StringComparer.Ordinal);
    private readonly List<LocalizedText> _texts = new();

    /// <summary>One language's file: its own name for itself and its texts by key.</summary>
    public sealed record Table(string Code, string Name, IReadOnlyDictionary<string, string> Texts);

    private Languages(World world)
    {
        _world = world;
        Read();
        var chosen = world.Preferences.GetString(PreferenceKey, "");
        Current = _tables.ContainsKey(chosen) ? chosen : FromSystem(AppState.Of(world).Options.SystemLanguage) ?? Fallback;
    }

    /// <summary>The languages of <paramref name="world"/>'s asset folder, read on first use.</summary>
    public static Languages Of(World world)
    {
        var state = AppState.Of(world);
        return state.Languages ??= new Languages(world);
    }

    /// <summary>The code of the language in use ("en", "pt").</summary>
    public string Current { get; private set; }

    /// <summary>Every language with a table, by code.</summary>
    public IReadOnlyDictionary<string, Table> Tables => _tables;

    /// <summary>The text of <paramref name="key"/> in the language in use, else in English, else null.</summary>
    public string? Text(string key)
    {
        if (_tables.TryGetValue(Current, out var table) && table.Texts.TryGetValue(key, out var text)) return text;
        if (_tables.TryGetValue(Fallback, out var english) && english.Texts.TryGetValue(key, out text)) return text;
        return null;
    }

    /// <summary>Whether any language has <paramref name="key"/>.</summary>
    public bool AnyHas(string key)
    {
        foreach (var table in _tables.Values)
            if (table.Texts.ContainsKey(key)) return true;
        return false;
    }

    /// <summary>The text of <paramref name="key"/> with "{0}", "{1}"... filled in (a readout's number), or null.</summary>
    public string? Format(string key, params object[] values)
    {
        var text = Text(key);
        if (text == null) return null;
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, values); }
        catch (FormatException) { return text; }
    }

    /// <summary>Uses <paramref name="code"/> from now on and keeps it as the visitor's choice; every localized text changes at once. An unknown code changes nothing.</summary>
    public bool Choose(string code)
    {
        if (!_tables.ContainsKey(code))
        {
            _world.Log.Warning($"There is no language '{code}' (no {Folder}/{code}.json): the app stays in '{Current}'");
            return false;
        }
        _world.Preferences.SetString(PreferenceKey, code);
        _world.Preferences.Save();
        if (code == Current) return true;
        Current = code;
        for (int i = 0; i < _texts.Count; i++) _texts[i].Apply();
        return true;
    }

    internal void Add(LocalizedText text) => _texts.Add(text);

    internal void Remove(LocalizedText text) => _texts.Remove(text);

    /// <summary>A table's code for a system locale such as "pt_BR.UTF-8" or "en_GB": its language part, when there is a table for it.</summary>
    public string? FromSystem(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var code = locale.Split('_', '.', '@', '-')[0].ToLowerInvariant();
        return _tables.ContainsKey(code) ? code : null;
    }

    private void Read()
    {
        var folder = Path.Combine(_world.Options.AssetRoot, Folder);
        // Without tables the scenes' own texts are shown (each LocalizedText says which key it lacks).
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var code = Path.GetFileNameWithoutExtension(file);
            if (ReadTable(file, code, out var problem) is { } table) _tables[code] = table;
            else _world.Log.Error($"The language table '{Folder}/{code}.json' {problem}: it is left out");
        }
    }

    private static Table? ReadTable(string file, string code, out string? problem)
    {
        JsonDocument doc;
        try { doc = JsonText.ReadFile(file); }
        catch (JsonTextException e)
        {
            problem = e.Message;
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("texts", out var texts) || texts.ValueKind != JsonValueKind.Object)
            {
                problem = "needs a \"texts\" object";
                return null;
            }
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : code;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in texts.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"has \"{entry.Name}\" that is not a text";
                    return null;
                }
                map[entry.Name] = entry.Value.GetString()!;
            }
            problem = null;
            return new Table(code, name, map);
        }
    }
}
