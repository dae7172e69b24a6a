/*
 * Checks how the Instance accessor of the hub types finds, creates or refuses a hub. The first
 * access looks in the open scenes and creates a lasting hub if there is none; later ones return
 * the same hub silently. Once a hub has been destroyed or the world shut down, the accessor gives
 * null with a warning. The tests count the "[Singleton]" log lines, since these show which of the
 * paths was taken.
 */
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.App.Tests;

public class SingletonTests
{
    /// <summary>
    /// The order of the two objects matters, because the first, HubA, is the one expected to be
    /// kept.
    /// </summary>
    private const string TwoHubs = """
    { "objects": [
        { "name": "HubA", "components": [ { "type": "ARManager" } ] },
        { "name": "HubB", "components": [ { "type": "ARManager" } ] }
    ] }
    """;

    private const string OneHub = """{ "objects": [ { "name": "Hub", "components": [ { "type": "ARManager" } ] } ] }""";

    private const string Refusal =
        "[Singleton] Instance 'ARManager' already destroyed on application quit. Won't create again - returning null.";

    [Fact]
    public void Missing_hub_is_created_once_on_a_survivor_named_after_the_type_and_logged_once()
    {
        using var w = new AppWorld();
        w.WriteBuildList(AppWorld.Empty, AppWorld.Empty);
        w.Open(0);

        var hub = ARManager.Instance;

        Assert.NotNull(hub);
        Assert.Equal("(singleton) ARManager", hub!.SceneObject.Name);
        Assert.True(hub.SceneObject.Scene!.IsPersistent);
        Assert.Equal(
            ["[Singleton] An instance of ARManager is needed in the scene, so '(singleton) ARManager (SceneObject)' was created with DontDestroyOnLoad."],
            w.Lines(LogLevel.Debug, "[Singleton]"));

        // Scene 0 goes away here. The hub stays because it was put in the persistent scene, so the
        // next access finds it instead of creating another.
        w.Open(1); // a full scene replacement
        Assert.Same(hub, ARManager.Instance);
        Assert.False(hub == null);
        Assert.Single(w.World.FindAll<ARManager>());
        // Counts lines of every level, so a second access that logged anything at all would show
        // up.
        Assert.Single(w.AllLines("[Singleton]"));
    }

    [Fact]
    public void Each_closed_type_has_its_own_slot()
    {
        using var w = new AppWorld();
        w.WriteBuildList(AppWorld.Empty);
        w.Open(0);

        Assert.NotNull(ARManager.Instance);
        Assert.NotNull(ContentLoaderManager.Instance);
        Assert.Equal("(singleton) ContentLoaderManager", ContentLoaderManager.Instance!.SceneObject.Name);
        // Two types were asked for and two hubs were made. If they shared one slot, the second
        // type would not get a hub of its own.
        Assert.Equal(2, w.AllLines("[Singleton] An instance of ").Count);
    }

    [Fact]
    public void Hub_placed_in_a_scene_is_used_and_named_in_the_log()
    {
        using var w = new AppWorld();
        w.WriteBuildList(OneHub);
        w.Open(0);

        var hub = ARManager.Instance;

        Assert.Equal("Hub", hub!.SceneObject.Name);
        Assert.Equal(["[Singleton] Using instance already created: Hub"], w.Lines(LogLevel.Debug, "[Singleton]"));
        Assert.Same(hub, ARManager.Instance);
        Assert.Single(w.AllLines("[Singleton]"));
    }

    [Fact]
    public void Two_hubs_in_a_scene_log_the_error_on_the_first_lookup_only_and_the_first_is_kept()
    {
        using var w = new AppWorld();
        w.WriteBuildList(TwoHubs);
        w.Open(0);

        var hub = ARManager.Instance;

        Assert.Equal("HubA", hub!.SceneObject.Name);
        Assert.Equal(
            ["[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."],
            w.Lines(LogLevel.Error, "[Singleton]"));
        Assert.Same(hub, ARManager.Instance);
        Assert.Single(w.AllLines("[Singleton]")); // no "Using instance" line after the error, nothing later
    }

    [Theory]
    [InlineData(true)]  // a duplicate goes, the registered hub stays
    [InlineData(false)] // the scene holding the registered hub is unloaded
    public void After_any_hub_is_destroyed_every_access_warns_and_gives_none(bool destroyDuplicate)
    {
        using var w = new AppWorld();
        // The hubs go in scene 1, opened on top of the empty scene 0, so that unloading their
        // scene still leaves the world with a scene open.
        w.WriteBuildList(AppWorld.Empty, destroyDuplicate ? TwoHubs : OneHub);
        w.Open(0);
        w.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        w.Step(2);
        // Registers the hub before anything is destroyed. Where there are two, the first is kept,
        // so index 1 below is the duplicate.
        var hub = ARManager.Instance;
        Assert.NotNull(hub);

        if (destroyDuplicate) Component.Destroy(w.World.FindAll<ARManager>()[1]);
        else w.World.Scenes.UnloadSceneAsync(1);
        // Destroying and unloading take effect as the world steps, so the accessor is tried only
        // afterwards.
        w.Step(2);

        Assert.Null(ARManager.Instance);
        Assert.Null(ARManager.Instance);
        // A refusal is logged at every access, unlike a successful lookup, so two accesses give
        // two lines.
        Assert.Equal([Refusal, Refusal], w.Lines(LogLevel.Warning, "[Singleton]"));
        if (destroyDuplicate) Assert.False(hub == null); // still there, but refused
        Assert.Empty(w.AllLines("[Singleton] An instance of")); // nothing created in its place
    }

    [Fact]
    public void After_shutdown_the_accessor_refuses()
    {
        using var w = new AppWorld();
        w.WriteBuildList(AppWorld.Empty);
        w.Open(0);
        // Asks once while the world is running, to show that the accessor did work and that the
        // null further down comes from the shutdown.
        Assert.NotNull(ARManager.Instance);

        w.World.Shutdown();

        Assert.Null(ARManager.Instance);
        Assert.Equal([Refusal], w.Lines(LogLevel.Warning, "[Singleton]"));
    }
}
