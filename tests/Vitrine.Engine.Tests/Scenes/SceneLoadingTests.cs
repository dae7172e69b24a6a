/*
 * Checks in which frame scene loads and unloads take effect, using a build list of three scenes
 * that hold one Probe object each. A valid request is queued and returns an operation; a later
 * Step applies the queue in order and marks the operation done. The tests read the outcome from
 * LoadedScenes and from the Probe journal, whose entries have the form frame:object:callback, as
 * in 3:O:OnCreated.
 */
using System.Collections;

namespace Vitrine.Engine.Tests;

public class SceneLoadingTests
{
    /// <summary>
    /// With two dollar signs, single braces are plain JSON and the doubled ones take the name.
    /// </summary>
    private static string ProbeScene(string name) => $$"""
        { "objects": [ { "name": "{{name}}", "components": [ { "type": "Probe" } ] } ] }
        """;

    /// <summary>
    /// Build indexes follow the order written here: 0 is Zero, 1 is One and 2 is Two. The caller
    /// disposes the world.
    /// </summary>
    private static TestWorld ThreeScenes()
    {
        var t = new TestWorld();
        t.World.Types.Register(typeof(SceneLoadingTests).Assembly); // the test components the scene files name
        t.WriteBuildList(("scenes/Zero.json", ProbeScene("Z")), ("scenes/One.json", ProbeScene("O")), ("scenes/Two.json", ProbeScene("T")));
        return t;
    }

    /// <summary>
    /// Notes the frame number before and after waiting on a load, which shows when the routine was
    /// resumed.
    /// </summary>
    private sealed class Loader : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator LoadAndWait(int index)
        {
            var op = World.Scenes.LoadSceneAsync(index, LoadSceneMode.Additive);
            Log.Add($"{World.Time.FrameCount}:requested");
            yield return op;
            Log.Add($"{World.Time.FrameCount}:done:{op!.IsDone}");
        }
    }

    [Fact]
    public void Additive_load_completes_in_a_later_frame_and_the_waiting_routine_resumes_then()
    {
        using var t = ThreeScenes();
        // Given no mode, the load replaces the Untitled scene that a new world starts with.
        t.World.Scenes.LoadSceneAsync(0);
        t.Step(2);
        var loader = t.Make("L").AddComponent<Loader>();
        // The routine runs up to its first yield right here, before the next Step, which is why
        // its first note carries frame 2.
        loader.StartRoutine(loader.LoadAndWait(1));
        Assert.Null(t.World.Scenes.GetSceneByBuildIndex(1));
        t.Step(); // frame 3: applied in step 2, routine resumes in step 6
        Assert.Equal(new[] { "2:requested", "3:done:True" }, loader.Log);
        Assert.Equal(new[] { "Zero", "One" }, t.World.Scenes.LoadedScenes.Select(s => s.Name));
        var journal = Probe.JournalOf(t.World);
        Assert.Contains("3:O:OnCreated", journal);
        Assert.DoesNotContain("3:O:OnFirstFrame", journal);
        t.Step();
        // The journal is a live list: it was fetched before this frame and still shows the new
        // entry.
        Assert.Contains("4:O:OnFirstFrame", journal);
    }

    [Fact]
    public async Task A_load_prepared_on_another_thread_is_only_woken_by_its_frame_as_an_unprepared_one_is()
    {
        using var t = ThreeScenes();
        t.World.Scenes.LoadSceneAsync(0);
        t.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        var world = t.World;
        await Task.Run(world.Scenes.PrepareRequestedLoad);
        // After the await the test may continue on another thread, so the world is made current
        // again before it is used.
        world.MakeCurrent();
        // Built, dormant: nothing has run and no scene is loaded yet.
        Assert.Empty(Probe.JournalOf(world));
        Assert.Equal(new[] { "Untitled" }, world.Scenes.LoadedScenes.Select(s => s.Name));

        t.Step();
        Assert.Equal(new[] { "Zero", "One" }, world.Scenes.LoadedScenes.Select(s => s.Name));
        var journal = Probe.JournalOf(world);
        Assert.Contains("1:Z:OnCreated", journal);
        Assert.Contains("1:O:OnCreated", journal);
        Assert.Equal("Zero", world.Objects.FindByPath("Z")!.Scene!.Name);
    }

    [Fact]
    public void A_prepared_load_of_a_broken_file_reports_its_error_in_the_frame_that_applies_it()
    {
        using var t = ThreeScenes();
        // The file is broken after the build list was written. The request is still accepted,
        // because the content is not read until the load is prepared or applied.
        File.WriteAllText(Path.Combine(t.World.Options.AssetRoot, "scenes", "Zero.json"), "{ not json");
        var op = t.World.Scenes.LoadSceneAsync(0)!;
        t.World.Scenes.PrepareRequestedLoad();
        // The preparation has met the broken file by now but keeps the error back, so it is
        // reported in the frame that applies the load.
        Assert.Equal(0, t.World.Log.ErrorCount);

        t.Step();
        Assert.Equal(1, t.World.Log.ErrorCount);
        Assert.NotNull(op.Error);
        Assert.DoesNotContain(t.World.Scenes.LoadedScenes, s => s.Name == "Zero");
    }

    [Fact]
    public void Single_load_replaces_scenes_keeps_survivors_and_pending_unloads_still_complete()
    {
        using var t = ThreeScenes();
        t.World.Scenes.LoadSceneAsync(0);
        t.Step();
        t.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        t.Step();
        var keeper = t.Make("Keeper");
        t.World.KeepAcrossScenes(keeper);
        // The unload is queued ahead of a single load that clears the same scene anyway. Its
        // operation must still complete, or a routine waiting on it would hang.
        var unload = t.World.Scenes.UnloadSceneAsync(1, UnloadOptions.ReleaseResources);
        var single = t.World.Scenes.LoadSceneAsync(2);
        bool unloadReported = false;
        // Subscribing after the request is early enough, since nothing is applied before the next
        // Step.
        unload!.Completed += _ => unloadReported = true;
        t.Step();
        Assert.True(unloadReported);
        Assert.True(single!.IsDone);
        Assert.Equal(new[] { "Two" }, t.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(keeper != null);
        Assert.Contains("3:O:OnDestroyed", Probe.JournalOf(t.World));
        Assert.Contains("3:Z:OnDestroyed", Probe.JournalOf(t.World));
    }

    [Fact]
    public void Unload_disables_then_destroys_the_scene_objects_in_a_later_frame()
    {
        using var t = ThreeScenes();
        t.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        t.Step(2);
        var op = t.World.Scenes.UnloadSceneAsync(1);
        Assert.False(op!.IsDone);
        t.Step();
        Assert.True(op.IsDone);
        Assert.Null(t.World.Scenes.GetSceneByBuildIndex(1));
        // Two frames ran before the request, so the unload falls in frame 3. The order matters:
        // components are disabled before they are destroyed.
        var tail = Probe.JournalOf(t.World).TakeLast(2).ToArray();
        Assert.Equal(new[] { "3:O:OnDisabled", "3:O:OnDestroyed" }, tail);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void Loading_an_index_outside_the_build_list_logs_an_error_and_nothing_else(int index)
    {
        using var t = ThreeScenes();
        // The valid indexes are 0 to 2. Outside them there is no operation to wait on, so callers
        // must expect null.
        Assert.Null(t.World.Scenes.LoadSceneAsync(index, LoadSceneMode.Additive));
        t.Step();
        Assert.Single(t.Log.Messages(Logging.LogLevel.Error));
        Assert.Equal("Untitled", Assert.Single(t.World.Scenes.LoadedScenes).Name);
    }

    [Fact]
    public void Scenes_load_by_name_and_the_same_scene_can_stack()
    {
        using var t = ThreeScenes();
        t.World.Scenes.LoadSceneAsync("One", LoadSceneMode.Additive);
        // The second request is not merged with the first: one Step applies both and leaves two
        // scenes of the same name.
        t.World.Scenes.LoadSceneAsync("One", LoadSceneMode.Additive);
        t.Step();
        Assert.Equal(2, t.World.Scenes.LoadedScenes.Count(s => s.Name == "One"));
    }
}
