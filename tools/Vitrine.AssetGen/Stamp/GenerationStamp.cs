using Vitrine.AssetGen.Clips;

namespace Vitrine.AssetGen.Stamp;

/// <summary>
/// How the generator knows its outputs are fresh: a file naming the key of its sources (<see cref="GeneratorSources"/>),
/// every file the run wrote, and a "needs PROGRAM" line for each program whose absence made a family skip. The
/// outputs are fresh when the key matches, every listed file is still there and none of the needed programs has
/// appeared on the PATH since. This is the only place the rule lives: the build calls the generator every time.
/// </summary>
public static class GenerationStamp
{
    public const string RelativePath = "assets/resources/generated/generator.stamp";

    /// <summary>The start of a line naming a program a skipped family needs.</summary>
    public const string NeedsPrefix = "needs ";

    public static bool IsFresh(string root, string key)
    {
        var path = Path.Combine(root, RelativePath);
        if (!File.Exists(path)) return false;
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != key) return false;
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0) continue;
            if (line.StartsWith(NeedsPrefix, StringComparison.Ordinal))
            {
                if (ClipGenerator.FindOnPath(line[NeedsPrefix.Length..]) != null) return false;
            }
            else if (!File.Exists(Path.Combine(root, line))) return false;
        }
        return true;
    }

    public static void Write(GeneratorOutput output, string key, IEnumerable<string> files, IEnumerable<string>? neededPrograms = null)
    {
        var lines = files.Order(StringComparer.Ordinal)
            .Concat((neededPrograms ?? []).Order(StringComparer.Ordinal).Select(p => NeedsPrefix + p));
        output.WriteAllText(RelativePath, key + "\n" + string.Join("\n", lines) + "\n");
    }
}
