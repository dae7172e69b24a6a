using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>
/// Every scene of the build list fits every device: each screen-space canvas lets <see cref="SetCanvasScaler"/>
/// choose its scaling (phone or tablet), and keeps its content in a <see cref="SafeAreaUtil"/> panel (clear of
/// notches and the home indicator). The easy way is a prefabs/ScreenCanvas copy holding a prefabs/SafeArea copy
/// (docs/architecture.md). A canvas that must not follow these rules is listed below with the reason.
/// </summary>
public class ShippedScreensTests
{
    /// <summary>"Scene/canvas path" of canvases that are exempt, and why.</summary>
    private static readonly Dictionary<string, string> Exempt = new(StringComparer.Ordinal)
    {
    };

    [Fact]
    public void Every_screen_space_canvas_of_the_build_list_scales_per_device_and_keeps_to_the_safe_area()
    {
        using var folder = new TempAssets("app-tests");
        var world = AppWorld.OnShippedAssets(folder);

        var problems = new List<string>();
        int canvases = 0;
        var build = world.Scenes.BuildList;
        for (int i = 0; i < build.Count; i++)
        {
            build.TryGet(i, out var entry);
            // Read only, never woken: no component runs.
            foreach (var root in world.SceneFiles.LoadScene(entry.File))
                Check(entry.Name, root, problems, ref canvases);
        }

        Assert.True(problems.Count == 0, "Screens to mend (or list in Exempt with a reason):\n" + string.Join("\n", problems));
        Assert.True(canvases >= 2, "the menu's and the ground-plane scene's canvases were found");
    }

    private static void Check(string scene, SceneObject obj, List<string> problems, ref int canvases)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null)
        {
            // Nested canvases are part of this one's screen.
            if (canvas.RenderMode != RenderMode.ScreenSpaceOverlay) return;
            canvases++;
            var where = $"{scene}/{obj.Path}";
            if (Exempt.ContainsKey(where)) return;
            if (obj.GetComponent<SetCanvasScaler>() == null || obj.GetComponent<CanvasScaler>() is not { UiScaleMode: ScaleMode.ScaleWithScreenSize })
                problems.Add($"{where}: a screen-space canvas needs a CanvasScaler scaling with the screen size and a SetCanvasScaler (or make it a copy of prefabs/ScreenCanvas)");
            if (obj.GetComponentInChildren<SafeAreaUtil>(includeInactive: true) == null)
                problems.Add($"{where}: its content needs to sit in a safe-area panel (a copy of prefabs/SafeArea)");
            return;
        }
        foreach (var child in obj.Transform.Children) Check(scene, child.SceneObject, problems, ref canvases);
    }
}
