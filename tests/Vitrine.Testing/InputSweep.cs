using System.Text;
using System.Text.Json.Nodes;

using CsCheck;

namespace Vitrine.Testing;

/// <summary>
/// Runs a reader over many generated inputs from a fixed seed, so CI sweeps the same cases every run. A case
/// that fails names its own seed: <see cref="Replay{T}"/> with it runs that case alone.
/// </summary>
public static class InputSweep
{
    private const uint Stream = 24;
    private const ulong RootSeed = 0x5EED_2024;

    public static void Run<T>(Gen<T> gen, Action<T> check, int cases = 400, Func<T, string>? print = null)
    {
        var root = new PCG(Stream, RootSeed);
        for (int i = 0; i < cases; i++) RunOne(gen, check, new PCG(Stream, root.Next64()).ToString(), print);
    }

    /// <summary>Runs the one case a failed sweep named.</summary>
    public static void Replay<T>(Gen<T> gen, Action<T> check, string seed, Func<T, string>? print = null) =>
        RunOne(gen, check, seed, print);

    private static void RunOne<T>(Gen<T> gen, Action<T> check, string seed, Func<T, string>? print)
    {
        var input = gen.Generate(PCG.Parse(seed), null!, out _);
        try
        {
            check(input);
        }
        catch (Exception e)
        {
            var shown = print != null ? print(input) : input?.ToString() ?? "null";
            if (shown.Length > 4000) shown = shown[..4000] + "...";
            throw new InvalidOperationException($"Sweep case with seed {seed} failed (InputSweep.Replay with this seed runs it alone). Input:\n{shown}", e);
        }
    }

    /// <summary>A valid file with a few bytes changed: flipped, inserted (odd and invalid UTF-8 bytes among them),
    /// removed, or the end cut off.</summary>
    public static Gen<byte[]> MutatedBytes(byte[] valid) =>
        Gen.Select(Gen.Int[0, 3], Gen.Double[0, 1], Gen.Int[1, 4], OddByte).Array[1, 4].Select(edits =>
        {
            var bytes = new List<byte>(valid);
            foreach (var (kind, where, length, value) in edits)
            {
                int at = Math.Min(bytes.Count, (int)(where * bytes.Count));
                switch (kind)
                {
                    case 0 when at < bytes.Count: bytes[at] = value; break;
                    case 1: bytes.InsertRange(at, Enumerable.Repeat(value, length)); break;
                    case 2: bytes.RemoveRange(at, Math.Min(length, bytes.Count - at)); break;
                    case 3: bytes.RemoveRange(at, bytes.Count - at); break;
                }
            }
            return bytes.ToArray();
        });

    /// <summary>A valid JSON text with a few values swapped for values of other types and sizes: where a reader
    /// takes a string it may meet a number, an object, a NUL or a huge number, and so on.</summary>
    public static Gen<string> MutatedJson(string valid)
    {
        int nodes = CountNodes(JsonNode.Parse(valid, documentOptions: HandWritten));
        return Gen.Select(Gen.Int[0, Math.Max(0, nodes - 1)], Gen.Int[0, Replacements.Length - 1]).Array[1, 3].Select(edits =>
        {
            var root = JsonNode.Parse(valid, documentOptions: HandWritten);
            foreach (var (index, replacement) in edits) root = Replace(root, index, Replacements[replacement]);
            return root?.ToJsonString() ?? "null";
        });
    }

    /// <summary>Either kind of damage, for readers of JSON files.</summary>
    public static Gen<byte[]> DamagedJson(string valid) =>
        Gen.OneOf(MutatedJson(valid).Select(Encoding.UTF8.GetBytes), MutatedBytes(Encoding.UTF8.GetBytes(valid)));

    public static string Print(byte[] bytes) => Encoding.UTF8.GetString(bytes) + "\n(bytes: " + Convert.ToHexString(bytes) + ")";

    // The hand-edited files carry comments and trailing commas.
    private static readonly System.Text.Json.JsonDocumentOptions HandWritten = new()
    {
        CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly Gen<byte> OddByte = Gen.OneOf<byte>(0x00, 0x22, 0x5C, 0x7B, 0x7D, 0x5B, 0x5D, 0x2C, 0x3A,
        0x30, 0x39, 0x2D, 0x65, 0x1B, 0x0A, 0x80, 0xBF, 0xC0, 0xC3, 0xE2, 0xED, 0xF0, 0xF8, 0xFF);

    private static readonly string[] Replacements =
    [
        "0", "-1", "1.5", "2147483647", "-2147483648", "1e40", "-1e40", "9007199254740993", "\"\"", "\"x\"", "\"\\u0000\"",
        "\"..\"", "\"/\"", "\"a\\u0000b\"", "\"" + new string('a', 5000) + "\"", "true", "null", "[]", "[1]", "{}",
        "{\"a\":1}", "[[[[[[]]]]]]",
    ];

    private static int CountNodes(JsonNode? node) => 1 + node switch
    {
        JsonObject o => o.Sum(p => CountNodes(p.Value)),
        JsonArray a => a.Sum(CountNodes),
        _ => 0,
    };

    /// <summary>Replaces the node at depth-first position <paramref name="index"/> (0 is the root).</summary>
    private static JsonNode? Replace(JsonNode? root, int index, string replacement)
    {
        if (index == 0) return JsonNode.Parse(replacement);
        int seen = 0;
        ReplaceIn(root, ref index, ref seen, replacement);
        return root;
    }

    private static bool ReplaceIn(JsonNode? node, ref int index, ref int seen, string replacement)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    if (++seen == index) { o[key] = JsonNode.Parse(replacement); return true; }
                    if (ReplaceIn(o[key], ref index, ref seen, replacement)) return true;
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (++seen == index) { a[i] = JsonNode.Parse(replacement); return true; }
                    if (ReplaceIn(a[i], ref index, ref seen, replacement)) return true;
                }
                break;
        }
        return false;
    }
}
