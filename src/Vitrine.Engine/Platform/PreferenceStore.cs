using System.Globalization;
using System.Text.Json;
using Vitrine.Engine.Logging;

namespace Vitrine.Engine;

/// <summary>
/// Int, float and string values by key, persisted as JSON on every write. Each write goes to a temporary file
/// beside the store, is flushed to disk and then renamed over the store, so a crash leaves either the old or
/// the new store, never half of one. A key holds one type at a time: reading it as another type gives the
/// default. Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    private const string TempSuffix = ".tmp";

    /// <summary>The file layout this program writes and reads; a newer one is kept aside, never rewritten.</summary>
    public const int FileVersion = 1;

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly string _file;
    private readonly string _tempFile;
    private readonly Log _log;
    private bool _saveFailing;

    public PreferenceStore(string file, Log log)
    {
        _file = Path.GetFullPath(file);
        // One temporary name per process: two programs on one store never write into each other's file.
        _tempFile = _file + TempSuffix + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _log = log;
        RemoveStaleTemporaries();
        LoadFile();
    }

    /// <summary>The file the store is kept in.</summary>
    public string FilePath => _file;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Key(key), out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(Key(key), out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Key(key), out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) =>
        Set(key, PreferenceValue.Of(value ?? throw new ArgumentNullException(nameof(value))));

    public bool HasKey(string key) => _values.ContainsKey(Key(key));

    public void DeleteKey(string key)
    {
        if (_values.Remove(Key(key))) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    /// <summary>Every key with its value as an int, float or string, sorted by key (for dumps and diagnostics).</summary>
    public SortedDictionary<string, object> Snapshot()
    {
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in _values) all[k] = v.Boxed();
        return all;
    }

    /// <summary>Writes the store now. Every change already does this; callers that want to be explicit may.</summary>
    public void Save()
    {
        try
        {
            var dir = Path.GetDirectoryName(_file)!;
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(_tempFile, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    WriteJson(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(_tempFile, _file, overwrite: true);
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and the next write tries again; say so once, not on every write. The
            // temporary file that could not be renamed into place (the store's path is a folder) goes.
            RemoveTornWrite();
            if (!_saveFailing) _log.Warning($"Preferences could not be saved to '{_file}': {e.Message}");
            _saveFailing = true;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        _values[Key(key)] = value;
        Save();
    }

    private static string Key(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", FileVersion);
        w.WriteStartObject("values");
        foreach (var (k, v) in _values)
        {
            w.WriteStartObject(k);
            switch (v.Kind)
            {
                case PreferenceKind.Int:
                    w.WriteString("type", "int");
                    w.WriteNumber("value", v.Int);
                    break;
                case PreferenceKind.Float:
                    w.WriteString("type", "float");
                    // JSON has no NaN or infinities; those are kept as their invariant text.
                    if (float.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                    else w.WriteString("value", v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString("type", "string");
                    w.WriteString("value", v.String);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Temporary files left by programs that are no longer running were never renamed into place: the store beside
    /// them is the last good one. A running program's file is its write in progress and stays.
    /// </summary>
    private void RemoveStaleTemporaries()
    {
        try
        {
            var dir = Path.GetDirectoryName(_file)!;
            if (!Directory.Exists(dir)) return;
            var prefix = Path.GetFileName(_file) + TempSuffix;
            foreach (var path in Directory.EnumerateFiles(dir, prefix + "*"))
            {
                var rest = Path.GetFileName(path)[prefix.Length..];
                bool stale = rest.Length == 0
                    || (rest[0] == '.' && int.TryParse(rest.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid) && !IsRunning(pid));
                if (stale) File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // An earlier store of this program's own pid is gone: the pid was a program's that has ended.
    private static bool IsRunning(int pid) => pid != Environment.ProcessId && RunningPrograms.IsRunning(pid);

    private void RemoveTornWrite()
    {
        // A temporary file left behind was never renamed into place: the store beside it is the last good one.
        try
        {
            if (File.Exists(_tempFile)) File.Delete(_tempFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Larger than any store this program writes: a file this size is not one of its stores.</summary>
    public const long MaxFileBytes = 1 << 20;

    private void LoadFile()
    {
        var kind = FileKinds.Of(_file);
        if (kind == FileKind.Directory)
        {
            _log.Warning($"Preferences file '{_file}' is a folder; preferences are kept for this run only");
            _saveFailing = true;
            return;
        }
        if (kind == FileKind.Missing) return;
        string problem;
        try
        {
            // A named pipe or a device is never opened: the first blocks the start until a writer comes, the
            // second may never end.
            if (kind == FileKind.Special) problem = "not a regular file";
            else if (new FileInfo(_file).Length > MaxFileBytes) problem = $"larger than {MaxFileBytes} bytes";
            else
            {
                var bytes = File.ReadAllBytes(_file);
                if (TryParse(bytes, out problem)) return;
                if (problem.StartsWith(NewerPrefix, StringComparison.Ordinal))
                {
                    _values.Clear();
                    var kept = KeepAside("newer");
                    _log.Warning($"Preferences file '{_file}' {problem}; " +
                                 (kept != null ? $"kept as '{kept}', " : "left as it is, ") + "starting with empty preferences");
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        _values.Clear();
        var aside = KeepAside("bad");
        _log.Warning(aside != null
            ? $"Preferences file '{_file}' could not be read ({problem}); kept as '{aside}', starting with empty preferences"
            : $"Preferences file '{_file}' could not be read ({problem}); starting with empty preferences");
    }

    private const string NewerPrefix = "is version ";

    private bool TryParse(byte[] bytes, out string problem)
    {
        problem = "";
        // The parser checks the bytes only as far as it reads them; a bad byte inside a key or a value would
        // surface later as another exception.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            problem = "not valid UTF-8";
            return false;
        }
        try
        {
            // Editors on some systems put a UTF-8 byte-order mark in front; it is not part of the JSON.
            ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("version", out var version) &&
                version.ValueKind == JsonValueKind.Number && (!version.TryGetInt32(out int v) || v > FileVersion))
            {
                problem = $"{NewerPrefix}{version.GetRawText()}, newer than this program reads ({FileVersion})";
                return false;
            }
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) ||
                values.ValueKind != JsonValueKind.Object)
            {
                problem = "no \"values\" object";
                return false;
            }
            foreach (var p in values.EnumerateObject())
            {
                if (!TryReadValue(p.Value, out var value))
                {
                    problem = $"bad entry '{p.Name}'";
                    return false;
                }
                _values[p.Name] = value;
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON: {e.Message}";
            return false;
        }
    }

    private static bool TryReadValue(JsonElement e, out PreferenceValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var type) ||
            !e.TryGetProperty("value", out var v)) return false;
        switch (type.ValueKind == JsonValueKind.String ? type.GetString() : null)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = PreferenceValue.Of(i);
                return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                value = PreferenceValue.Of(f);
                return true;
            case "float" when v.ValueKind == JsonValueKind.String &&
                              float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g):
                value = PreferenceValue.Of(g);
                return true;
            case "string" when v.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Renames a store this program cannot use out of the way so the next write does not destroy it.</summary>
    private string? KeepAside(string why)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{_file}.{why}-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{_file}.{why}-{stamp}-{n}";
        try
        {
            File.Move(_file, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
