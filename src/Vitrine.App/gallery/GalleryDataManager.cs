using System.Globalization;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.App;

/// <summary>
/// The gallery catalogue: the packaged text "GalleryData" (tab-separated, a header line, then one row a line,
/// lines split at line feeds only) read once into a table by key, for the whole run. Rows with fewer than five
/// fields, or whose numbers are not integers, are skipped with a warning that names the line; so is a repeated
/// key (the first row stays). A line feed at the very end of the text is allowed. Main thread only. The table is
/// the current world's (<see cref="AppState"/>): each world reads its own catalogue.
/// </summary>
public static class GalleryDataManager
{
    public const string fileName = "GalleryData";

    public static Dictionary<string, GalleryData> parsedData => App.GalleryRows;

    public static bool isDataParsed => App.GalleryParsed;

    private static AppState App => AppState.Require(nameof(GalleryDataManager));

    public static void Initialize() => ParseData();

    /// <summary>The row of <paramref name="_key"/>, or the empty row; parses first if that has not happened.</summary>
    public static GalleryData GetData(string? _key)
    {
        if (!isDataParsed) ParseData();
        if (_key == null) return default;
        return parsedData.TryGetValue(_key, out var row) ? row : default;
    }

    public static int GetCount() => parsedData.Count;

    private static void ParseData()
    {
        var app = App;
        var world = World.Current!;
        var rows = new Dictionary<string, GalleryData>(StringComparer.Ordinal);
        app.GalleryRows = rows;
        var text = world.Resources.Load<TextAsset>(fileName)?.Text;
        if (text != null)
        {
            var lines = text.Split('\n');
            for (int i = 1; i < lines.Length; i++)
            {
                if (i == lines.Length - 1 && lines[i].Length == 0) break; // a closing line feed
                if (TryParseRow(lines[i], out var row, out var problem))
                {
                    if (rows.TryAdd(row.key, row)) continue;
                    problem = $"key '{LogText.Clean(row.key)}' is already used by an earlier row";
                }
                world.Log.Warning($"GalleryData line {i + 1} skipped: {problem}: \"{LogText.Clean(lines[i])}\"");
            }
        }
        app.GalleryParsed = true;
        world.Resources.ReleaseUnusedResources();
    }

    private static bool TryParseRow(string line, out GalleryData row, out string problem)
    {
        row = default;
        var f = line.Split('\t');
        if (f.Length < 5)
        {
            problem = $"it has {f.Length} field(s), not the five KEY, PATH, INDEX, INDEX_MAX, OBJ_NAME";
            return false;
        }
        if (!int.TryParse(f[(int)GalleryDataColumn.INDEX], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            problem = $"INDEX '{LogText.Clean(f[(int)GalleryDataColumn.INDEX])}' is not an integer";
            return false;
        }
        if (!int.TryParse(f[(int)GalleryDataColumn.INDEX_MAX], NumberStyles.Integer, CultureInfo.InvariantCulture, out var max))
        {
            problem = $"INDEX_MAX '{LogText.Clean(f[(int)GalleryDataColumn.INDEX_MAX])}' is not an integer";
            return false;
        }
        row = new GalleryData(f[(int)GalleryDataColumn.KEY], f[(int)GalleryDataColumn.PATH], index, max, f[(int)GalleryDataColumn.OBJ_NAME]);
        problem = "";
        return true;
    }
}
