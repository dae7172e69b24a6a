using System.Text.Json;

namespace Vitrine.Engine.Serialization;

/// <summary>
/// The one reader of the hand-edited JSON files (scenes, templates, the build list, layer names, materials,
/// replays, the AR room): comments and trailing commas are allowed, and a broken file is described the same
/// way everywhere ("is not valid JSON (line 3: ...)").
/// </summary>
public static class JsonText
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses <paramref name="text"/>; a broken document throws <see cref="JsonTextException"/> saying where.</summary>
    public static JsonDocument Parse(string text)
    {
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException e) { throw new JsonTextException(Describe(e), e); }
    }

    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8)
    {
        try { return JsonDocument.Parse(utf8, Options); }
        catch (JsonException e) { throw new JsonTextException(Describe(e), e); }
    }

    /// <summary>Reads and parses a file; an unreadable or broken file throws <see cref="JsonTextException"/>.</summary>
    public static JsonDocument ReadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new JsonTextException(e is FileNotFoundException or DirectoryNotFoundException ? "not found" : $"cannot be read ({e.Message})", e);
        }
        return Parse(text);
    }

    /// <summary>"is not valid JSON (line N: what the parser found)", lines counted from 1.</summary>
    public static string Describe(JsonException e) => $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})";

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }
}

/// <summary>A hand-edited JSON file that cannot be read or parsed; the message says why, without the file's name.</summary>
public sealed class JsonTextException(string message, Exception inner) : FormatException(message, inner);
