/*
 * Checks how the tab-separated gallery catalogue is parsed into rows, looked up by key, and how
 * bad rows are reported. A test writes its own catalogue into a temporary world, makes that world
 * current, and then calls the static GalleryDataManager, which parses on Initialize or on the
 * first look-up. Good rows land in parsedData; a malformed one is skipped with a warning. The last
 * two tests start from the shipped catalogue, once as it is and once with its bytes damaged.
 */
using Vitrine.Engine.Logging;

namespace Vitrine.App.Tests;

public sealed class GalleryDataTests
{
    private const string Header = "KEY\tPATH\tINDEX\tINDEX_MAX\tOBJ_NAME";

    /// <summary>
    /// Builds a world whose catalogue holds exactly this text. The caller disposes it.
    /// </summary>
    private static AppWorld WithCatalogue(string text)
    {
        var w = new AppWorld();
        var file = Path.Combine(w.Root, "assets", "resources", "GalleryData.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        // GalleryDataManager is static and is handed no world, so this must come before any call
        // to it.
        w.World.MakeCurrent();
        return w;
    }

    [Fact]
    public void A_header_only_table_has_no_rows()
    {
        using var w = WithCatalogue(Header);
        Assert.Equal(0, GalleryDataManager.GetCount());
        // An unknown key gives a row with a null key, not an exception; callers test the key to
        // see whether anything was found.
        Assert.Null(GalleryDataManager.GetData("Galeria/01").key);
        // Having no rows still counts as parsed, so the flag and not the count tells whether the
        // catalogue was read.
        Assert.True(GalleryDataManager.isDataParsed);
        Assert.Equal(0, GalleryDataManager.GetCount());
    }

    [Fact]
    public void A_look_up_before_any_parse_parses_first_and_the_count_does_not()
    {
        using var w = WithCatalogue(Header + "\nG/01\tG/\t1\t2\tUm");
        // The file has one row, but counting does not trigger the parse, so the answer is 0 until
        // the look-up below.
        Assert.Equal(0, GalleryDataManager.GetCount());
        Assert.Equal("Um", GalleryDataManager.GetData("G/01").obj_name);
        Assert.Equal(1, GalleryDataManager.GetCount());
        Assert.Null(GalleryDataManager.GetData(null).key);
    }

    /// <summary>
    /// Rows end at the line feed alone and fields at the tab. Only the numbers tolerate blanks;
    /// captions keep theirs. Signs are accepted and INDEX is not compared with INDEX_MAX, so 3 of
    /// -1 is a valid row.
    /// </summary>
    [Theory]
    [InlineData("G/01\tG/\t1\t2\tCaption\r", "G/", 1, 2, "Caption\r")]      // a carriage return stays in the caption
    [InlineData("G/01\tG/\t 7\t12 \tSete", "G/", 7, 12, "Sete")]           // blanks around numbers are allowed
    [InlineData("G/01\t\t1\t1\tSem pasta", "", 1, 1, "Sem pasta")]          // an empty path
    [InlineData("G/01\tG/\t+3\t-1\tSinais\textra\tmore", "G/", 3, -1, "Sinais")] // fields after the fifth are ignored
    [InlineData("G/01\tG/\t1\t1\t Com espaços à volta ", "G/", 1, 1, " Com espaços à volta ")]
    public void Rows_are_read_field_by_field(string row, string path, int index, int max, string caption)
    {
        using var w = WithCatalogue(Header + "\n" + row);
        GalleryDataManager.Initialize();
        var d = GalleryDataManager.GetData("G/01");
        Assert.Equal(("G/01", path, index, max, caption), (d.key, d.path, d.index, d.index_max, d.obj_name));
    }

    [Fact]
    public void Initialize_again_parses_the_same_rows_without_complaint()
    {
        using var w = WithCatalogue(Header + "\nA/01\tA/\t1\t2\tUm\nA/02\tA/\t2\t2\tDois");
        GalleryDataManager.Initialize();
        // A second pass that kept the old rows would report both keys as already used, so the
        // empty warning list shows that the table is rebuilt.
        GalleryDataManager.Initialize();
        Assert.Equal(2, GalleryDataManager.GetCount());
        Assert.Empty(w.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Malformed_rows_are_skipped_with_a_warning_naming_the_line()
    {
        // The line is quoted as all outside text is: its tabs shown as \t.
        using var w = WithCatalogue(Header + "\nA/01\tA/\t1\t3\tUm\nA/02\tA/\t2\t3\nA/03\tA/\ttrês\t3\tTrês\nA/01\tA/\t1\t3\tDe novo\nA/04\tA/\t4\t4\tQuatro\n");
        GalleryDataManager.Initialize();
        // Sorted first, because a dictionary promises no order for its keys.
        Assert.Equal(["A/01", "A/04"], GalleryDataManager.parsedData.Keys.Order());
        // The first row with a key wins; the later "De novo" does not replace it.
        Assert.Equal("Um", GalleryDataManager.GetData("A/01").obj_name);
        Assert.Equal(
        [
            "GalleryData line 3 skipped: it has 4 field(s), not the five KEY, PATH, INDEX, INDEX_MAX, OBJ_NAME: \"A/02\\tA/\\t2\\t3\"",
            "GalleryData line 4 skipped: INDEX 'três' is not an integer: \"A/03\\tA/\\ttrês\\t3\\tTrês\"",
            "GalleryData line 5 skipped: key 'A/01' is already used by an earlier row: \"A/01\\tA/\\t1\\t3\\tDe novo\"",
        ], w.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_shipped_catalogue_holds_whole_series()
    {
        using var w = WithCatalogue(File.ReadAllText(Path.Combine(AppWorld.ShippedAssets, "resources", "GalleryData.txt")));
        GalleryDataManager.Initialize();
        Assert.Empty(w.Log.Messages(LogLevel.Warning));
        foreach (var row in GalleryDataManager.parsedData.Values)
        {
            // A key must end in its own index as Number writes it. The loop below relies on this
            // when it cuts two characters off the key to get the series' prefix.
            Assert.EndsWith(GalleryData.Number(row.index), row.key);
            // Walks the whole series from any of its rows: with an INDEX_MAX of 3, numbers 1, 2
            // and 3 must all be found under the same prefix.
            for (int i = 1; i <= row.index_max; i++)
                Assert.Equal(i, GalleryDataManager.GetData(row.key[..^2] + GalleryData.Number(i)).index);
        }
    }

    [Fact]
    public void Damaged_catalogues_give_rows_or_warnings_and_every_row_is_located_or_refused_never_an_exception()
    {
        var shipped = File.ReadAllBytes(Path.Combine(AppWorld.ShippedAssets, "resources", "GalleryData.txt"));
        // One world serves all cases; the sweep overwrites its catalogue file each time and parses
        // again.
        using var w = WithCatalogue("");
        var file = Path.Combine(w.Root, "assets", "resources", "GalleryData.txt");
        var cache = new GalleryCache(w.World.Options.DataDirectory);
        Vitrine.Testing.InputSweep.Run(Vitrine.Testing.InputSweep.MutatedBytes(shipped), bytes =>
        {
            File.WriteAllBytes(file, bytes);
            GalleryDataManager.Initialize(); // reads the catalogue again
            foreach (var row in GalleryDataManager.parsedData.Values)
            {
                // A refused row is fine, but a located one must lie under the data folder. The
                // separator in the prefix keeps a sibling folder whose name merely begins the same
                // from passing.
                if (cache.TryLocate(row, out _, out var located, out _)) Assert.StartsWith(cache.DataFolder + Path.DirectorySeparatorChar, located);
                // The address itself is not checked; building it must not throw, whatever the row
                // holds.
                _ = GalleryCache.Address("https://images.example/Kestrawind/", row);
            }
            // Damaged text is quoted in the warnings, and a raw line feed in it would split one
            // warning over several log lines.
            Assert.All(w.Log.Messages(LogLevel.Warning), m => Assert.DoesNotContain('\n', m));
        }, cases: 300, print: Vitrine.Testing.InputSweep.Print);
    }
}
