/*
 * Drives loads whose preparation runs on a background worker while the test steps the frames by
 * hand. Two tests install SlowScenePreparation, which stands still until Reach moves it, so a load
 * can be held at a chosen point; the third uses ModelPreparation on shipped models. After Reach, a
 * test goes through StepUntilDrained, because a frame can take in the worker's result only once it
 * has been posted.
 */
namespace Vitrine.Engine.Tests;

/// <summary>Scene loads that prepare over several frames: their progress, the order of requests, the engine's model preparation.</summary>
public sealed class SceneLoadPreparationTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Steps a frame once the worker's end has been posted, so the frame drains it.</summary>
    private void StepUntilDrained()
    {
        // An idle worker has nothing to post, so waiting would be wasted. The limit of 200 ms
        // keeps a missing post from hanging the test.
        if (!_t.World.Background.IsIdle) _t.World.Background.WaitForPost(TimeSpan.FromMilliseconds(200));
        _t.Step();
    }

    [Fact]
    public void A_load_waits_for_its_preparation_its_progress_follows_it_and_later_requests_wait_with_it()
    {
        _t.WriteBuildList(("scenes/Zero.json", """{ "objects": [ { "name": "Z" } ] }"""), ("scenes/One.json", """{ "objects": [ { "name": "O" } ] }"""));
        using var slow = new SlowScenePreparation();
        _t.World.Scenes.Preparation = slow;
        var load = _t.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive)!;
        _t.Step();
        var unload = _t.World.Scenes.UnloadSceneAsync(1)!; // asked after the load: must not overtake it
        _t.Step(3);
        // Four frames have passed, yet the scene was handed to the preparation once.
        Assert.Equal(["scenes/One.json"], slow.Prepared);
        Assert.False(load.IsDone);
        Assert.False(unload.IsDone);
        Assert.Equal(0f, load.Progress);

        slow.Reach(0.5f);
        StepUntilDrained();
        // Preparation counts for nine tenths of the progress: 0.5 x 0.9 = 0.45. The value 1
        // appears when the load itself is done.
        Assert.Equal(0.45f, load.Progress, 3);
        Assert.Null(_t.World.Scenes.GetSceneByName("One"));

        slow.Reach(1f);
        StepUntilDrained();
        _t.Step();
        Assert.True(load.Succeeded);
        Assert.Equal(1f, load.Progress);
        Assert.True(unload.IsDone); // applied right after, in request order
        // The load succeeded and the unload then removed the scene. Had the unload run first, One
        // would still be loaded here.
        Assert.Null(_t.World.Scenes.GetSceneByName("One"));
        Assert.Single(slow.Prepared);
    }

    [Fact]
    public void A_failed_preparation_is_a_warning_and_the_scene_loads_all_the_same()
    {
        _t.WriteBuildList(("scenes/One.json", """{ "objects": [ { "name": "O" } ] }"""));
        using var slow = new SlowScenePreparation();
        _t.World.Scenes.Preparation = slow;
        var load = _t.World.Scenes.LoadSceneAsync(0)!;
        _t.Step();
        // Preparation is work done ahead, so its failure must end the waiting without failing the
        // load.
        slow.Reach(1f, fail: true);
        StepUntilDrained();
        _t.Step();
        Assert.True(load.Succeeded);
        Assert.NotNull(_t.World.Find("O"));
        Assert.Contains(_t.Log.Messages(Logging.LogLevel.Warning), m => m.Contains("Scene 'One': its preparation failed (the disk went away)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_model_preparation_reads_the_scenes_models_and_those_of_its_templates_before_the_load_and_skips_what_the_store_holds()
    {
        _t.Folder.CopyShipped("models/Maleta.glb");
        _t.Folder.CopyShipped("models/Necessaire.glb");
        // Necessaire.glb is named in this template and not in the scene file, so the preparation
        // has to follow templates to find it.
        _t.WriteAsset("prefabs/Bag.json", """{ "object": { "name": "Bag", "children": [ { "template": "models/Necessaire.glb", "name": "Model" } ] } }""");
        _t.WriteBuildList(
            ("scenes/Case.json", """{ "objects": [ { "template": "models/Maleta.glb", "name": "Case" }, { "template": "prefabs/Bag", "name": "Bag" } ] }"""),
            ("scenes/Plain.json", """{ "objects": [ { "name": "Nothing to read" } ] }"""));
        _t.World.Scenes.Preparation = new ModelPreparation();

        var plain = _t.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive)!;
        _t.Step(2);
        Assert.True(plain.IsDone); // no models: the frame after its request, as without a preparation

        var load = _t.World.Scenes.LoadSceneAsync(0, LoadSceneMode.Additive)!;
        // How many frames the reading takes depends on the worker, so the test steps until the
        // load is done instead of counting frames.
        Assert.True(Frames.StepUntil(_t.World, () => load.IsDone));
        Assert.True(load.Succeeded, load.Error);
        Assert.True(_t.World.Resources.HasModel("models/Maleta.glb"));
        Assert.True(_t.World.Resources.HasModel("models/Necessaire.glb"));
        Assert.NotNull(_t.World.Objects.FindByPath("Case"));
        Assert.NotNull(_t.World.Objects.FindByPath("Bag/Model"));
        Assert.Empty(_t.Log.Messages(Logging.LogLevel.Error));

        // Both models held now: a second load has nothing to prepare.
        var again = _t.World.Scenes.LoadSceneAsync(0, LoadSceneMode.Additive)!;
        _t.Step(2);
        Assert.True(again.IsDone);
    }
}
