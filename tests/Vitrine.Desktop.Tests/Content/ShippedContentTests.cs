/*
 * Checks the shipped assets in two ways. The theories take their rows from the assets folder, so a
 * new scene or template is tested without a change here; they load it into a fresh app, step some
 * frames and read the log. The last test runs nothing: it collects component names from the JSON
 * files and compares them, in both directions, with the app's classes and the exceptions in
 * NotYetPlaced.
 */
using System.Text.Json;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.Serialization;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// A sweep over what the app ships: every scene of the build list and every template loads, in the world the
/// host builds, without an error line; and every component of the app is placed in some shipped scene or
/// template, or is on the not-yet-placed list with the reason (<see cref="NotYetPlaced"/>).
/// </summary>
public class ShippedContentTests
{
    public static TheoryData<int> BuildIndexes()
    {
        var data = new TheoryData<int>();
        var list = BuildList.Load(Path.Combine(ShippedApp.Assets, "build.json"));
        foreach (var e in list.Entries) data.Add(e.Index);
        return data;
    }

    /// <summary>
    /// Rows are sorted because the file system promises no order, and lose their extension because
    /// templates are loaded by a name such as "prefabs/x". Subfolders are not searched.
    /// </summary>
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedApp.Assets, "prefabs"), "*.json").Order())
            data.Add("prefabs/" + Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(BuildIndexes))]
    public void Every_scene_of_the_build_list_loads_and_runs_without_an_error(int index)
    {
        using var app = new ShippedApp();
        var world = app.Start();
        // The load is asynchronous: its outcome can be read once the frames below have been
        // stepped, which also give the scene's components time to log an error.
        var load = world.Scenes.LoadSceneAsync(index, LoadSceneMode.Single)!;
        for (int i = 0; i < 30; i++) world.Step(ShippedApp.Frame);

        Assert.True(load.Succeeded, load.Error);
        Assert.Empty(app.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_reads_and_its_copy_runs_without_an_error(string template)
    {
        using var app = new ShippedApp();
        var world = app.Start();
        world.Step(ShippedApp.Frame);

        world.Copy(world.SceneFiles.LoadTemplate(template));
        for (int i = 0; i < 10; i++) world.Step(ShippedApp.Frame);

        Assert.Empty(app.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Every_app_component_is_placed_in_shipped_content_or_listed_as_not_yet_placed()
    {
        var placed = PlacedTypeNames();
        // Abstract and non-public types are left out, since they are not expected in content.
        // Names are compared without namespaces, as PlacedTypeNames returns them.
        var app = typeof(Vitrine.App.SceneController).Assembly.GetTypes()
            .Where(t => t.IsPublic && !t.IsAbstract && t.IsSubclassOf(typeof(Component)))
            .Select(t => t.Name).ToHashSet();

        var unplaced = app.Where(n => !placed.Contains(n) && !NotYetPlaced.Reasons.ContainsKey(n)).Order().ToList();
        Assert.True(unplaced.Count == 0,
            $"not in any shipped scene or template: {string.Join(", ", unplaced)}; place them, or add them with a reason to NotYetPlaced");
        // The opposite direction: an entry is stale when its component is now placed, or when no
        // such class is left, for example after a rename.
        var stale = NotYetPlaced.Reasons.Keys.Where(n => placed.Contains(n) || !app.Contains(n)).Order().ToList();
        Assert.True(stale.Count == 0,
            $"on the not-yet-placed list but placed now (or gone from the app): {string.Join(", ", stale)}; take them off NotYetPlaced");
    }

    /// <summary>The component type names the shipped scenes and templates use (in components and overrides).</summary>
    private static HashSet<string> PlacedTypeNames()
    {
        var names = new HashSet<string>();
        foreach (var folder in new[] { "scenes", "prefabs" })
            foreach (var file in Directory.GetFiles(Path.Combine(ShippedApp.Assets, folder), "*.json"))
            {
                using var doc = JsonText.Parse(File.ReadAllText(file));
                Collect(doc.RootElement, inList: null, names);
            }
        return names;
    }

    /// <summary>
    /// Walks the whole JSON tree. inList is the name of the array property that holds the element,
    /// or null outside one. For { "components": [ { "type": "A.B.Zoom" } ] } the array is visited
    /// with "components", its item inherits that, and "Zoom" is added.
    /// </summary>
    private static void Collect(JsonElement e, string? inList, HashSet<string> names)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray()) Collect(item, inList, names);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        // Other objects may have a "type" of their own with another meaning, so the name counts
        // just for direct items of these two lists.
        if (inList is "components" or "overrides" && e.TryGetProperty("type", out var type) && type.GetString() is { } name)
            names.Add(name.Contains('.') ? name[(name.LastIndexOf('.') + 1)..] : name);
        // A value that is not an array resets the name to null; otherwise an object nested inside
        // a component would have its "type" taken for a component.
        foreach (var p in e.EnumerateObject()) Collect(p.Value, p.Value.ValueKind == JsonValueKind.Array ? p.Name : null, names);
    }
}
