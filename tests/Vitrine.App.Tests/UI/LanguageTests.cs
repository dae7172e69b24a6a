/*
 * Tests the shipped language tables and the choice of a language at run time. The first test reads
 * tables, scenes and prefabs from disk and compares their keys without opening a world. The others
 * use World, which writes two small tables and a scene of its own, so they do not depend on the
 * shipped wording; Text then reads a label to show which table filled it.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;

namespace Vitrine.App.Tests;

/// <summary>The language tables, the language in use and the texts that follow it.</summary>
public partial class LanguageTests
{
    /// <summary>
    /// Maps a language code, taken from the file name (pt.json gives "pt"), to the names under
    /// "texts". Comments are skipped because the parser throws on them by default. A table without
    /// "texts" throws and so fails the test.
    /// </summary>
    private static Dictionary<string, HashSet<string>> ShippedKeys()
    {
        var keys = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppWorld.ShippedAssets, Languages.Folder), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            keys[Path.GetFileNameWithoutExtension(file)] = doc.RootElement.GetProperty("texts").EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        }
        return keys;
    }

    /// <summary>
    /// Matches the text literally: type, then key, with one space after the colons and the comma.
    /// Scenes and prefabs have to write the pair this way for the key to be checked.
    /// </summary>
    [GeneratedRegex("\"type\": \"LocalizedText\", \"key\": \"([^\"]+)\"")]
    private static partial Regex KeyInScene();

    [Fact]
    public void Every_key_is_in_every_language_and_every_key_a_scene_names_is_in_English()
    {
        var keys = ShippedKeys();
        Assert.Contains("en", keys.Keys);
        Assert.Contains("pt", keys.Keys);
        // An exhibit's name and line are optional in any language: the exhibit list's own stand in.
        var all = keys.Values.SelectMany(k => k).Where(k => !k.StartsWith("exhibit.", StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
        // The wanted keys are the union over the tables, so no language is the model: a key found
        // in one is reported for whichever lacks it, as in "pt: menu.back". They are gathered
        // first so that a failure lists them together.
        var missing = keys.SelectMany(l => all.Where(k => !l.Value.Contains(k)).Select(k => $"{l.Key}: {k}")).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "missing keys: " + string.Join(", ", missing));

        // English is the table others fall back to, so a key found there has a text in any
        // language. Exhibit keys are not exempt here.
        var named = new List<string>();
        foreach (var folder in (string[])["scenes", "prefabs"])
            foreach (var file in Directory.EnumerateFiles(Path.Combine(AppWorld.ShippedAssets, folder), "*.json"))
                foreach (Match m in KeyInScene().Matches(File.ReadAllText(file)))
                    if (!keys["en"].Contains(m.Groups[1].Value)) named.Add($"{folder}/{Path.GetFileName(file)}: {m.Groups[1].Value}");
        Assert.True(named.Count == 0, "keys no table has: " + string.Join(", ", named));
    }

    /// <summary>
    /// Covers a label beside its LocalizedText, a label on a child reached through labelPath, and a
    /// key that the Portuguese table lacks.
    /// </summary>
    private const string Scene = """
        { "objects": [ { "name": "Canvas", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
          { "name": "Heading", "components": [ { "type": "ScreenRect" }, { "type": "Label", "text": "Choose" }, { "type": "LocalizedText", "key": "menu.heading" } ] },
          { "name": "Back", "components": [ { "type": "ScreenRect" }, { "type": "Button" }, { "type": "LocalizedText", "key": "menu.back", "labelPath": "Label" } ], "children": [
            { "name": "Label", "components": [ { "type": "ScreenRect" }, { "type": "Label", "text": "Back" } ] } ] },
          { "name": "Only", "components": [ { "type": "ScreenRect" }, { "type": "Label", "text": "own" }, { "type": "LocalizedText", "key": "only.english" } ] } ] } ] }
        """;

    /// <summary>
    /// Tables and the kept choice are written before LoadProjectSettings, so they exist when the
    /// settings load. The scene is not opened yet; that is left to the test.
    /// </summary>
    private static AppWorld World(string? system = null, string? chosen = null)
    {
        var w = new AppWorld(systemLanguage: system);
        w.WriteAsset("languages/en.json", """{ "name": "English", "texts": { "menu.heading": "Choose an exhibit", "menu.back": "Back", "only.english": "English only" } }""");
        w.WriteAsset("languages/pt.json", """{ "name": "Português", "texts": { "menu.heading": "Escolha uma peça", "menu.back": "Voltar" } }""");
        if (chosen != null) w.Prefs.SetString(Languages.PreferenceKey, chosen);
        w.WriteBuildList(Scene);
        w.World.LoadProjectSettings();
        return w;
    }

    private static string Text(AppWorld w, string path) => w.World.Objects.FindByPath(path)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// A system value such as pt_BR.UTF-8 has to lead to the table "pt", so region and encoding do
    /// not count. The kept "xx" is tried without a system language, which leaves English.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Choose an exhibit")]
    [InlineData("pt_BR.UTF-8", null, "Escolha uma peça")]
    [InlineData("pt", null, "Escolha uma peça")]
    [InlineData("fr_FR.UTF-8", null, "Choose an exhibit")] // no table: English
    [InlineData("pt_PT.UTF-8", "en", "Choose an exhibit")] // the visitor's choice over the system's
    [InlineData(null, "pt", "Escolha uma peça")]
    [InlineData(null, "xx", "Choose an exhibit")]          // a kept choice with no table left
    public void The_language_is_the_visitor_s_choice_else_the_system_s_else_English(string? system, string? chosen, string heading)
    {
        using var w = World(system, chosen);
        w.Open(0);
        Assert.Equal(heading, Text(w, "Canvas/Heading"));
    }

    [Fact]
    public void Choosing_a_language_changes_every_text_at_once_keeps_the_choice_and_a_missing_key_falls_back_to_English()
    {
        using var w = World();
        w.Open(0);
        Assert.True(Languages.Of(w.World).Choose("pt"));

        // No frame in between.
        Assert.Equal("Escolha uma peça", Text(w, "Canvas/Heading"));
        Assert.Equal("Voltar", Text(w, "Canvas/Back/Label"));
        // The text comes from the English table and not from the label's "own" in the scene.
        Assert.Equal("English only", Text(w, "Canvas/Only"));
        Assert.Equal("pt", w.Prefs.GetString(Languages.PreferenceKey));

        // A language without a table is refused: Choose returns false, one warning is logged and
        // the Portuguese texts stay.
        Assert.False(Languages.Of(w.World).Choose("xx"));
        Assert.Equal("Escolha uma peça", Text(w, "Canvas/Heading"));
        Assert.Single(w.Lines(LogLevel.Warning), l => l.Contains("no language 'xx'"));
        Languages.Of(w.World).Choose("en");
        Assert.Equal("Back", Text(w, "Canvas/Back/Label"));
    }
}
