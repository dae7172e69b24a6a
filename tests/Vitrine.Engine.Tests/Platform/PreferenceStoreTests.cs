/*
 * Exercises the preference store against real files in a temporary folder. No test calls a save:
 * setting a value is enough to put it on disk, so a test writes through one store and opens a
 * second on the same path to see what a restart would find. A file that cannot be used is moved
 * aside under a new name, and the store starts empty with one warning. The capture sink collects
 * those warnings, so an empty sink means the store had nothing to report.
 */
using Vitrine.Engine.Logging;

namespace Vitrine.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name keeps the
    /// cases from seeing one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vitrine-tests", Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink _sink = new();
    private readonly Log _log = new();

    public PreferenceStoreTests() => _log.AddSink(_sink);

    /// <summary>
    /// The config folder does not exist at first. The store creates it when it writes, while tests
    /// that plant a file beforehand must create it themselves.
    /// </summary>
    private string File_ => Path.Combine(_dir, "config", "preferences.json");

    private PreferenceStore Open() => new(File_, _log);

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that left nothing on disk still ends cleanly.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var first = Open();
        first.SetInt("ARSceneToLoad", 3);
        first.SetFloat("volume", 0.1f);
        // JSON has no number for NaN, so this value needs a form of its own in the file, and
        // reading must turn it back into a float.
        first.SetFloat("odd", float.NaN);
        first.SetString("AllowedCategories", "0,2 \"quoted\" ñ\n");
        first.SetInt("gone", 1);
        first.DeleteKey("gone");

        var second = Open();
        Assert.Equal(3, second.GetInt("ARSceneToLoad"));
        Assert.Equal(0.1f, second.GetFloat("volume"));
        Assert.True(float.IsNaN(second.GetFloat("odd")));
        Assert.Equal("0,2 \"quoted\" ñ\n", second.GetString("AllowedCategories"));
        Assert.False(second.HasKey("gone"));
        // The keys come back in ordinal order, where capitals sort before small letters: "AR"
        // precedes "Al" because R is 0x52 and l is 0x6C.
        Assert.Equal(new[] { "ARSceneToLoad", "AllowedCategories", "odd", "volume" }, second.Snapshot().Keys);
        Assert.IsType<int>(second.Snapshot()["ARSceneToLoad"]);
        Assert.False(File.Exists(File_ + ".tmp"));
        Assert.Empty(_sink.Entries);

        second.DeleteAll();
        // Opening anew proves that the clearing reached the disk and not just the memory of the
        // second store.
        Assert.Empty(Open().Snapshot());
    }

    [Fact]
    public void Reading_a_key_as_another_type_or_a_missing_key_gives_the_default()
    {
        var store = Open();
        store.SetString("BackToMenu", "1");
        // The text "1" is not parsed into a number: a type mismatch counts as a missing key and
        // gives the default.
        Assert.Equal(0, store.GetInt("BackToMenu"));
        Assert.Equal(7, store.GetInt("BackToMenu", 7));
        Assert.Equal(2.5f, store.GetFloat("BackToMenu", 2.5f));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(-1, store.GetInt("missing", -1));

        store.SetInt("BackToMenu", 1); // a key takes the type of its last write
        Assert.Equal(1, store.GetInt("BackToMenu"));
        Assert.Equal("none", store.GetString("BackToMenu", "none"));
    }

    [Fact]
    public void A_torn_write_beside_a_good_store_loses_nothing_and_is_removed()
    {
        var first = Open();
        first.SetInt("ARSceneToLoad", 4);
        first.SetString("AllowedCategory", "2");
        // This imitates a program that stopped halfway through writing its temporary file. The
        // main file is whole, so the next start must read that one and clear the fragment away
        // without a warning.
        File.WriteAllText(File_ + ".tmp", "{ \"version\": 1, \"values\": { \"ARSceneToLoad\": { \"type\": \"in");

        var second = Open();
        Assert.Equal(4, second.GetInt("ARSceneToLoad"));
        Assert.Equal("2", second.GetString("AllowedCategory"));
        Assert.False(File.Exists(File_ + ".tmp"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Each_program_writes_its_own_temporary_file_and_only_the_files_of_programs_gone_are_removed()
    {
        var first = Open();
        first.SetInt("ARSceneToLoad", 4);
        // A write in progress of another running program (pid 1 always runs), and one of a program that has gone.
        File.WriteAllText(File_ + ".tmp.1", "{");
        // This number is far above the process ids Linux gives out, so no running program can own
        // the file.
        File.WriteAllText(File_ + ".tmp.999999999", "{");

        var second = Open();
        // This write goes through a temporary file that carries this process's own id, and the
        // file must be gone again once the write is done.
        second.SetInt("BackToMenu", 1);

        Assert.True(File.Exists(File_ + ".tmp.1"));
        Assert.False(File.Exists(File_ + ".tmp.999999999"));
        Assert.False(File.Exists(File_ + ".tmp." + Environment.ProcessId));
        Assert.Equal(4, Open().GetInt("ARSceneToLoad"));
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// The cases are a text cut short, a root that is no object, a value that does not fit its
    /// type, an unknown type and an empty file. One bad entry is enough to set the whole file
    /// aside.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"values\": { \"ARSceneTo")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"values\": { \"a\": { \"type\": \"int\", \"value\": \"three\" } } }")]
    [InlineData("{ \"values\": { \"a\": { \"type\": \"colour\", \"value\": 1 } } }")]
    [InlineData("")]
    public void A_corrupt_store_is_kept_aside_with_one_warning_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, content);

        var store = Open();
        Assert.Empty(store.Snapshot());
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(File_, warning.Message);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(File_)!, "preferences.json.bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("ARSceneToLoad", 2);
        Assert.Equal(2, Open().GetInt("ARSceneToLoad"));
        // Still one warning: the write after the failure left a good file, which the last Open
        // read without complaint.
        Assert.Single(_sink.Entries);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("value")]
    public void A_store_with_a_byte_that_is_not_utf8_is_kept_aside_and_the_run_starts_on_defaults(string where)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        var bytes = System.Text.Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "kXy": { "type": "string", "value": "vWw" } } }""");
        // The letters X and W occur once each in the text, so the search hits the key or the value
        // exactly. The byte 0xFF cannot occur in valid UTF-8, while the JSON around it stays well
        // formed.
        bytes[Array.IndexOf(bytes, (byte)(where == "key" ? 'X' : 'W'))] = 0xFF;
        File.WriteAllBytes(File_, bytes);

        var store = Open();
        Assert.Empty(store.Snapshot());
        Assert.Contains("not valid UTF-8", Assert.Single(_sink.Entries).Message);
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(File_)!, "preferences.json.bad-*"))));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("large")]
    public async Task A_store_path_that_is_no_readable_file_is_never_opened_but_kept_aside(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        switch (kind)
        {
            case "fifo":
                using (var make = System.Diagnostics.Process.Start("mkfifo", File_)) make.WaitForExit();
                break;
            case "device":
                // Reading /dev/zero would never come to an end. The path is a link, so the store
                // has to judge what the link leads to.
                File.CreateSymbolicLink(File_, "/dev/zero");
                break;
            default:
                // The JSON is valid and the padding is blanks, so size alone can be the reason for
                // refusal: 16 characters plus 1,048,576.
                File.WriteAllText(File_, "{ \"values\": {} }" + new string(' ', 1 << 20));
                break;
        }

        // Opening a pipe with no writer blocks; the store must not, so the start is bounded here.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Empty(store.Snapshot());
        var warning = Assert.Single(_sink.Entries);
        Assert.Contains(kind == "large" ? "larger than" : "not a regular file", warning.Message);
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(File_)!, "preferences.json.bad-*"));
        store.SetInt("a", 1);
        Assert.Equal(1, Open().GetInt("a"));
    }

    [Fact]
    public void Damaged_stores_never_throw_and_either_load_or_are_kept_aside_with_one_warning()
    {
        // The text holds an int, a plain float, a float stored as text and a string, so the damage
        // touches each stored form.
        var valid = """{ "version": 1, "values": { "ARSceneToLoad": { "type": "int", "value": 3 }, "volume": { "type": "float", "value": 0.5 }, "odd": { "type": "float", "value": "NaN" }, "AllowedCategories": { "type": "string", "value": "0,2 ñ" } } }""";
        InputSweep.Run(InputSweep.DamagedJson(valid), bytes =>
        {
            // A fresh folder and log for each input keep the files set aside and the warnings of
            // one input from being counted for the next.
            var dir = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, "preferences.json");
            File.WriteAllBytes(file, bytes);
            var sink = new CaptureLogSink();
            var log = new Log();
            log.AddSink(sink);
            var store = new PreferenceStore(file, log);
            // Some damage leaves a valid document, such as a changed digit. A silent load is
            // therefore accepted without checking its values.
            if (sink.Entries.Count == 0) return; // read whole
            Assert.Single(sink.Entries);
            Assert.Empty(store.Snapshot());
            // The pattern takes both the bad- and the newer- names, since damage to the version
            // number can make the file look newer.
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "preferences.json.*-*"))));
        }, print: InputSweep.Print);
    }

    [Fact]
    public void A_store_that_cannot_be_written_warns_once_and_keeps_its_values()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "config");
        // A plain file where the folder belongs makes each save fail, whatever rights the test
        // runs with.
        File.WriteAllText(blocker, "a file where the folder should be");

        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(2, store.GetInt("b"));
        // Two saves failed but one warning was logged, so a program that sets many values does not
        // flood its log.
        var warning = Assert.Single(_sink.Entries);
        Assert.StartsWith("Preferences could not be saved", warning.Message);
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_a_good_store_is_read_past()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, """{ "version": 1, "values": { "a": { "type": "int", "value": 7 } } }""", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Confirms the setup: without the mark at the front of the file, the test would pass
        // without proving anything.
        Assert.Equal(0xEF, File.ReadAllBytes(File_)[0]);
        Assert.Equal(7, Open().GetInt("a"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void A_store_from_a_newer_program_is_kept_aside_untouched_not_rewritten()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        const string newer = """{ "version": 2, "values": { "a": { "type": "int", "value": 7 } }, "more": [] }""";
        File.WriteAllText(File_, newer);

        var store = Open();
        // This write creates a new file at the store's path. The file set aside must still hold
        // the newer text afterwards.
        store.SetInt("b", 1);
        // The entry "a" has a form that version 1 can read, yet nothing is taken over from a newer
        // file.
        Assert.Equal(0, store.GetInt("a"));
        var warning = Assert.Single(_sink.Entries);
        Assert.Contains("is version 2, newer than this program reads (1); kept as", warning.Message);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(File_)!, "preferences.json.newer-*"));
        Assert.Equal(newer, File.ReadAllText(aside));
    }

    [Fact]
    public void A_store_path_that_is_a_folder_keeps_values_for_the_run_and_leaves_no_temporary_file()
    {
        Directory.CreateDirectory(File_);
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        Assert.Equal((1, 2), (store.GetInt("a"), store.GetInt("b")));
        // The folder stays where it is, neither renamed nor joined by a temporary file, although
        // two values were set.
        Assert.Equal(["preferences.json"], Directory.GetFileSystemEntries(Path.GetDirectoryName(File_)!).Select(Path.GetFileName));
        Assert.Equal($"Preferences file '{File_}' is a folder; preferences are kept for this run only", Assert.Single(_sink.Entries).Message);
    }
}
