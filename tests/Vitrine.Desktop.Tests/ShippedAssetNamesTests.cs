/*
 * Walks the JSON of each shipped scene and template and checks its names against the real
 * assemblies by reflection, without building a world. Problems starts Walk, which descends the
 * tree and collects messages, with Resolve looking up each component name; an empty list means the
 * file is sound. A second theory uses CollectTypes to find scenes that navigate and requires the
 * controllers template in them. The last test feeds Walk a faulty sample, so that an empty list is
 * known to mean something.
 */
using System.Reflection;
using System.Text.Json;
using Vitrine.Engine;
using Vitrine.Engine.Serialization;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// Every component type a shipped scene file or template names (components, overrides, component references,
/// wired calls) exists, and every wired call's method exists on its component: a type renamed in the code but
/// not in the assets fails here, not at run time with a scene that does not load.
/// </summary>
public class ShippedAssetNamesTests
{
    private static readonly ComponentTypes Types = MakeTypes();

    private static ComponentTypes MakeTypes()
    {
        var types = new ComponentTypes();
        // Each type only points to its assembly: engine, UI, XR and app. A component from another
        // assembly would be reported as unknown until a type of it is added here.
        foreach (var a in new[] { typeof(Component), typeof(Vitrine.Engine.UI.UIModule), typeof(Vitrine.XR.XRModule), typeof(Vitrine.App.SceneController) })
            types.Register(a.Assembly);
        return types;
    }

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        // Names keep a forward slash on each platform, which the "scenes/" prefix test below
        // relies on.
        foreach (var folder in new[] { "scenes", "prefabs" })
            foreach (var file in Directory.GetFiles(Path.Combine(ShippedApp.Assets, folder), "*.json").Order())
                data.Add($"{folder}/{Path.GetFileName(file)}");
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_file_names_only_components_and_methods_that_exist(string file)
    {
        using var doc = JsonText.Parse(File.ReadAllText(Path.Combine(ShippedApp.Assets, file)));
        Assert.Empty(Problems(doc.RootElement));
    }

    /// <summary>Components that move between scenes through the run's scene controller.</summary>
    private static readonly string[] Navigators = ["SceneLoader_Aux", "SceneLoader_ARAux", "SceneSelector_Aux", "AndroidBackButton", "ARButton_ChangeTrackingMode"];

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_scene_that_navigates_copies_the_run_controllers_so_it_works_as_the_start_scene(string file)
    {
        // Templates come from the same data but never act as a start scene, so they pass here
        // unchecked.
        if (!file.StartsWith("scenes/", StringComparison.Ordinal)) return;
        using var doc = JsonText.Parse(File.ReadAllText(Path.Combine(ShippedApp.Assets, file)));
        var types = new List<string>();
        CollectTypes(doc.RootElement, types);
        if (!types.Intersect(Navigators).Any()) return;
        Assert.Contains(doc.RootElement.GetProperty("objects").EnumerateArray(),
            o => o.TryGetProperty("template", out var t) && t.GetString() == Vitrine.App.SceneController.ControllersTemplate);
    }

    /// <summary>
    /// Gathers each string "type" at any depth, whether or not it names a component. That is enough
    /// here, as the result is only intersected with Navigators.
    /// </summary>
    private static void CollectTypes(JsonElement e, List<string> into)
    {
        if (e.ValueKind == JsonValueKind.Array) foreach (var item in e.EnumerateArray()) CollectTypes(item, into);
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String) into.Add(t.GetString()!);
        foreach (var p in e.EnumerateObject()) CollectTypes(p.Value, into);
    }

    [Fact]
    public void A_missing_type_or_wired_method_is_reported()
    {
        // Three faults are expected, in document order. DoFadeIn passes because it exists, and
        // SetActive passes because an empty component name means the scene object itself.
        const string file = """
        { "objects": [ { "name": "Panel",
            "components": [ { "type": "RectTransform" }, { "type": "CanvasGroupFader" },
              { "type": "Button", "onClick": { "calls": [
                { "target": { "ref": "." }, "component": "CanvasGroupFader", "method": "DoFadeIn" },
                { "target": { "ref": "." }, "component": "CanvasGroupFader", "method": "NoSuchMethod" },
                { "target": { "ref": "." }, "component": "", "method": "SetActive" } ] } } ] },
          { "template": "prefabs/Button", "overrides": [ { "type": "ARPlane" } ] } ] }
        """;
        using var doc = JsonText.Parse(file);
        Assert.Equal(new[] { "unknown component 'RectTransform'", "CanvasGroupFader has no public method 'NoSuchMethod'", "unknown component 'ARPlane'" },
            Problems(doc.RootElement));
    }

    private static List<string> Problems(JsonElement root)
    {
        var problems = new List<string>();
        Walk(root, null, problems);
        return problems;
    }

    /// <summary>
    /// inArray is the name of the property whose array directly holds this element, or null. It
    /// tells a component's "type" from other uses of the word: an entry of "components" is checked,
    /// an object inside that entry is not.
    /// </summary>
    private static void Walk(JsonElement e, string? inArray, List<string> problems)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray()) Walk(item, inArray, problems);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;

        if (inArray is "components" or "overrides" && e.TryGetProperty("type", out var type)) Resolve(type.GetString() ?? "", problems);
        if (e.TryGetProperty("component", out var component) && component.GetString() is { } name)
        {
            var target = name.Length == 0 || name == nameof(SceneObject) ? typeof(SceneObject) : Resolve(name, problems);
            // A type that did not resolve is already reported, so its method is skipped. Comparing
            // names over all public instance methods accepts inherited and overloaded ones, where
            // GetMethod would throw on an overload.
            if (target != null && e.TryGetProperty("method", out var method) && method.GetString() is { } m
                && target.GetMethods(BindingFlags.Public | BindingFlags.Instance).All(x => x.Name != m))
                problems.Add($"{target.Name} has no public method '{m}'");
        }
        foreach (var p in e.EnumerateObject())
            Walk(p.Value, p.Value.ValueKind == JsonValueKind.Array ? p.Name : null, problems);
    }

    /// <summary>
    /// Returns null for an unknown name and adds the message itself, so callers must not report it
    /// again.
    /// </summary>
    private static Type? Resolve(string name, List<string> problems)
    {
        var type = Types.Resolve(name, out var problem);
        if (type == null) problems.Add(problem ?? $"unknown component '{name}'");
        return type;
    }
}
