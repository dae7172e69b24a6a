/*
 * Checks that a faulty build list is refused with a useful message. Both tests write bytes into a
 * temporary asset folder and read them back through BuildList.Load: one with hand-written bad
 * entries, the other with damaged variants of the shipped list.
 */
using Vitrine.Engine.Serialization;

namespace Vitrine.Engine.Tests;

public sealed class BuildListTests : IDisposable
{
    private readonly TempAssets _folder = new("engine-tests");

    private string Write(byte[] bytes)
    {
        var file = Path.Combine(_folder.AssetRoot, "build.json");
        File.WriteAllBytes(file, bytes);
        return file;
    }

    [Theory]
    [InlineData("""{ "scenes": [ "scenes/Menu.json", "scenes/\u0000.json" ] }""", "scene 1 is not a file path")]
    [InlineData("""{ "scenes": [ 7 ] }""", "scene 0 is not a file path")]
    [InlineData("""{ "scenes": [ "" ] }""", "scene 0 is not a file path")]
    public void An_entry_that_is_no_file_path_is_refused_naming_it(string json, string expected)
    {
        var file = Write(System.Text.Encoding.UTF8.GetBytes(json));
        var e = Assert.Throws<FormatException>(() => BuildList.Load(file));
        Assert.Contains(expected, e.Message);
        Assert.Contains(file, e.Message);
    }

    [Fact]
    public void Damaged_build_lists_are_refused_with_a_message_or_name_scenes_a_run_can_try_to_read()
    {
        using var world = new TestWorld("engine-tests");
        InputSweep.Run(InputSweep.DamagedJson(File.ReadAllText(Path.Combine(TempAssets.ShippedAssets, "build.json"))), bytes =>
        {
            BuildList list;
            try { list = BuildList.Load(Write(bytes)); }
            catch (FormatException) { return; }
            // Every scene it names can be asked for: it is read, or refused with the scene reader's line.
            foreach (var entry in list.Entries)
            {
                // The scene may load or be refused with SceneFileException; another kind of
                // exception escapes and fails the sweep.
                try { world.World.SceneFiles.LoadScene(entry.File); }
                catch (SceneFileException) { }
            }
        }, print: InputSweep.Print);
    }

    public void Dispose() => _folder.Dispose();
}
