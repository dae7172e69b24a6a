namespace Vitrine.AssetGen.Stamp;

/// <summary>
/// What the build checks before running the generator: a file naming the key of the generator's sources (given by
/// the build) and every file the run wrote. The outputs are fresh when the key matches and every listed file is
/// still there.
/// </summary>
public static class GenerationStamp
{
    public const string RelativePath = "assets/resources/generated/generator.stamp";

    public static bool IsFresh(string root, string key)
    {
        var path = Path.Combine(root, RelativePath);
        if (!File.Exists(path)) return false;
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != key) return false;
        foreach (var file in lines.Skip(1))
            if (file.Length > 0 && !File.Exists(Path.Combine(root, file))) return false;
        return true;
    }

    public static void Write(GeneratorOutput output, string key, IEnumerable<string> files) =>
        output.WriteAllText(RelativePath, key + "\n" + string.Join("\n", files.Order(StringComparer.Ordinal)) + "\n");
}
