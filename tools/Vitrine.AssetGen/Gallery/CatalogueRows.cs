/*
 * Parses the catalogue text into rows and stops at the first malformed one, so no partial list
 * reaches the image generator.
 */
namespace Vitrine.AssetGen.Gallery;

/// <summary>The rows of the gallery catalogue the generator draws: tab-separated, header first, one row a line.</summary>
public sealed record CatalogueRow(string Key, string Path, int Index, int IndexMax, string Caption);

public static class CatalogueRows
{
    public static List<CatalogueRow> Read(string text)
    {
        var rows = new List<CatalogueRow>();
        var lines = text.Split('\n');
        // Skips the header. Each later line must be a full row; an empty one has a single field
        // and throws.
        for (int i = 1; i < lines.Length; i++)
        {
            var f = lines[i].TrimEnd('\r').Split('\t');
            if (f.Length < 5 || !int.TryParse(f[2], out var index) || !int.TryParse(f[3], out var max))
                throw new FormatException($"catalogue line {i + 1} is not KEY, PATH, INDEX, INDEX_MAX, OBJ_NAME: '{lines[i]}'");
            // The path is joined to the output folders as it stands.
            if (f[1].Contains("..") || System.IO.Path.IsPathRooted(f[1]))
                throw new FormatException($"catalogue line {i + 1}: path '{f[1]}' leaves the gallery folder");
            rows.Add(new CatalogueRow(f[0], f[1], index, max, f[4]));
        }
        return rows;
    }
}
