using System.Reflection;
using System.Runtime.CompilerServices;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>
/// The app's state is its world's: no static field of the app can hold an object of a world, and two worlds in
/// one process, each running the shipped menu, step side by side without seeing each other's controllers.
/// </summary>
public class WorldStateTests
{
    /// <summary>Static fields that are not constants or immutable values but hold nothing of a world, and why.</summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
    };

    [Fact]
    public void No_static_field_of_the_app_holds_anything_of_a_world()
    {
        var found = new List<string>();
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(AppModule).Assembly.GetTypes())
            foreach (var field in type.GetFields(statics))
            {
                var name = $"{type.FullName}.{field.Name}";
                if (field.IsLiteral || Allowed.ContainsKey(name)) continue;
                if (field.IsInitOnly && IsImmutableValue(field.FieldType)) continue;
                if (IsCachedLambda(type)) continue;
                found.Add($"{name} ({field.FieldType.Name}{(field.IsInitOnly ? ", read-only" : "")})");
            }
        Assert.True(found.Count == 0,
            "Static fields that can hold a world's object (keep the state in AppState, or list the field in Allowed with the reason):\n" +
            string.Join("\n", found.Order(StringComparer.Ordinal)));
    }

    /// <summary>Numbers, enums, strings, and structs made only of those: a read-only field of one never changes.</summary>
    private static bool IsImmutableValue(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (!t.IsValueType) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!IsImmutableValue(f.FieldType)) return false;
        return true;
    }

    /// <summary>The compiler's cache of lambdas that capture nothing (its <c>&lt;&gt;c</c> class): they hold no state.</summary>
    private static bool IsCachedLambda(Type t) => t.Name == "<>c" && t.IsDefined(typeof(CompilerGeneratedAttribute));

    [Fact]
    public void Two_worlds_each_with_the_shipped_menu_step_side_by_side_without_touching_each_other()
    {
        using var folderA = new TempAssets("app-tests");
        using var folderB = new TempAssets("app-tests");
        var a = AppWorld.OnShippedAssets(folderA);
        var b = AppWorld.OnShippedAssets(folderB);
        var logA = new CaptureLogSink();
        a.Log.AddSink(logA);
        try
        {
            a.Scenes.LoadSceneAsync(0, LoadSceneMode.Single);
            b.Scenes.LoadSceneAsync(0, LoadSceneMode.Single);
            StepBoth(a, b, 5);

            var controllersA = Controllers(a);
            var controllersB = Controllers(b);
            for (int i = 0; i < controllersA.Length; i++)
            {
                Assert.NotNull(controllersA[i]);
                Assert.NotNull(controllersB[i]);
                Assert.Same(a, controllersA[i]!.World);
                Assert.Same(b, controllersB[i]!.World);
            }

            // A navigation in one world: the other stays on its menu with the same controllers.
            a.MakeCurrent();
            SceneController.instance!.LoadSceneRaw(8);
            StepBoth(a, b, 5);
            Assert.Equal([8], a.Scenes.LoadedScenes.Select(s => s.BuildIndex));
            Assert.Equal([0], b.Scenes.LoadedScenes.Select(s => s.BuildIndex));
            Assert.Same(controllersA[0], Controllers(a)[0]); // the scene controller lives across scenes
            Assert.Equal(controllersB, Controllers(b));
            a.MakeCurrent();
            Assert.NotNull(GalleryManager.instance);
            b.MakeCurrent();
            Assert.Null(GalleryManager.instance);

            // A hub destroyed in one world ends its accessor there only.
            a.MakeCurrent();
            Component.Destroy(ARManager.Instance!.SceneObject);
            StepBoth(a, b, 1);
            a.MakeCurrent();
            Assert.Null(ARManager.Instance);
            Assert.Contains("[Singleton] Instance 'ARManager' already destroyed on application quit. Won't create again - returning null.",
                logA.Messages(LogLevel.Warning));
            b.MakeCurrent();
            Assert.Same(controllersB[1], ARManager.Instance);
            Assert.Equal(0, a.Log.ErrorCount + b.Log.ErrorCount);
        }
        finally
        {
            a.Shutdown();
            b.Shutdown();
        }
    }

    [Fact]
    public void The_controllers_of_a_scene_that_is_gone_are_let_go_so_the_scene_can_be_collected()
    {
        using var folder = new TempAssets("app-tests");
        var world = AppWorld.OnShippedAssets(folder);
        try
        {
            var gallery = VisitAndLeave(world, 8);
            var floor = VisitAndLeave(world, 1);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.False(gallery.TryGetTarget(out _), "the gallery scene's manager is still reachable after the scene is gone");
            Assert.False(floor.TryGetTarget(out _), "the ground-plane scene's controller is still reachable after the scene is gone");
            Assert.Equal(0, world.Log.ErrorCount);
        }
        finally { world.Shutdown(); }
    }

    /// <summary>Loads a scene, takes a weak hold of its controller, and goes back to the menu.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Component> VisitAndLeave(World world, int scene)
    {
        world.MakeCurrent();
        world.Scenes.LoadSceneAsync(scene, LoadSceneMode.Single);
        for (int i = 0; i < 10; i++) world.Step(TestWorld.Frame);
        Component controller = scene == 8 ? GalleryManager.instance! : ARController_GP.instance!;
        Assert.NotNull(controller);
        var held = new WeakReference<Component>(controller);
        world.Scenes.LoadSceneAsync(0, LoadSceneMode.Single);
        for (int i = 0; i < 10; i++) world.Step(TestWorld.Frame);
        return held;
    }

    private static void StepBoth(World a, World b, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            a.Step(TestWorld.Frame);
            b.Step(TestWorld.Frame);
        }
    }

    /// <summary>What the class-level names give in <paramref name="world"/>, made current.</summary>
    private static Component?[] Controllers(World world)
    {
        world.MakeCurrent();
        return [SceneController.instance, ARManager.Instance, AR_CheckSupported.instance, ARTrackingModeController.instance, OrientationManager.Instance];
    }
}
