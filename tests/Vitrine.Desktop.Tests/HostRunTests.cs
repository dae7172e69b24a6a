/*
 * Runs the host from start to exit and checks what a run leaves behind: its exit code, its log,
 * its dump and the preference file. Most tests go through HostFixture, which supplies a small
 * start scene and the paths; those about runners call Host.Run with a runner of their own, and the
 * last drives HeadlessRunner on a test world. Files are read after the run has returned, since the
 * dump and the closing log line belong to its end. The codes seen here are 0 for a good run, 1 for
 * a logged error under --fail-on-error or a failed dump, and 3 for an uncaught exception.
 */
using System.Text.Json;

namespace Vitrine.Desktop.Tests;

public class HostRunTests
{
    private static float[] Floats(JsonElement array) => array.EnumerateArray().Select(e => e.GetSingle()).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Components_are_told_of_the_end_of_a_run_that_ran_out_or_was_stopped_by_a_signal(bool signalled)
    {
        // This scene replaces the fixture's usual one, so that StopsTheRun can log the frame at
        // which it was told of the end.
        using var host = new HostFixture("""
            { "objects": [ { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
                           { "name": "Ender", "components": [ { "type": "StopsTheRun" } ] } ] }
            """);
        using var stop = new CancellationTokenSource();
        var token = signalled ? StopsTheRun.For(host.Assets, stop) : CancellationToken.None;
        // The signalled run gets a budget of 100000 frames, far more than it needs, so that the
        // cancellation and not the frame count ends it, at frame 3. The other has no signal and
        // runs out at frame 5.
        var (code, _, error) = host.Run(token, [.. host.Paths, "--headless", "--frames", signalled ? "100000" : "5"]);
        Assert.True(code == 0, error);
        var log = File.ReadAllText(host.LogFile);
        Assert.Contains($"told of the end at frame {(signalled ? 3 : 5)}", log);
        // Told while everything is still there: before the run's closing line.
        Assert.True(log.IndexOf("told of the end", StringComparison.Ordinal) < log.IndexOf("Ran ", StringComparison.Ordinal));
    }

    [Fact]
    public void Headless_run_loads_the_start_scene_and_dumps_scenes_objects_preferences_and_camera()
    {
        using var host = new HostFixture();
        var (code, _, error) = host.RunHeadless(5);
        Assert.True(code == 0, error);

        var dump = host.Dump();
        Assert.Equal(5, dump.GetProperty("frame").GetInt32());
        var scene = Assert.Single(dump.GetProperty("scenes").EnumerateArray());
        Assert.Equal((0, "Start"), (scene.GetProperty("index").GetInt32(), scene.GetProperty("name").GetString()));

        // ToDictionary throws on a repeated key, so this also proves that no two objects in the
        // dump share a path.
        var objects = dump.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        Assert.Equal(new[] { "Main Camera", "Counter", "Counter/Hidden" }, objects.Keys);
        // An inactive object with a disabled component must still be in the dump, with both states
        // given.
        var hidden = objects["Counter/Hidden"];
        Assert.Equal("Start", hidden.GetProperty("scene").GetString());
        Assert.False(hidden.GetProperty("activeInHierarchy").GetBoolean());
        Assert.Equal(new[] { 1f, 0f, 0f }, Floats(hidden.GetProperty("position")));
        var component = Assert.Single(hidden.GetProperty("components").EnumerateArray());
        Assert.Equal(("InputCounter", false), (component.GetProperty("type").GetString(), component.GetProperty("enabled").GetBoolean()));

        // The counter started once and wrote to the preference file in the data folder.
        Assert.Equal(1, dump.GetProperty("preferences").GetProperty("runs").GetInt32());
        Assert.True(File.Exists(Path.Combine(host.DataDir, "preferences.json")));

        var camera = dump.GetProperty("mainCamera");
        Assert.Equal("Main Camera", camera.GetProperty("path").GetString());
        Assert.Equal(new[] { 0f, 1.5f, -4f }, Floats(camera.GetProperty("position")));
        // The angle is compared to three decimals, while the positions above must match exactly.
        Assert.Equal(10f, Floats(camera.GetProperty("rotation"))[0], 3);
        Assert.Contains("[info] Ran 5 frames: 0 errors, 0 warnings", File.ReadAllText(host.LogFile));
    }

    [Fact]
    public void A_replay_drives_the_scene_and_preferences_persist_in_the_data_folder_across_runs()
    {
        using var host = new HostFixture();
        var replay = host.WriteFile("replay.json", """
            { "events": [
              { "frame": 3, "type": "tap", "viewport": [0.5, 0.25] },
              { "frame": 6, "type": "back" }
            ] }
            """);
        // Eight frames leave room for the event at frame 6. The device size is fixed because the
        // tap is given as fractions of the screen.
        Assert.Equal(0, host.RunHeadless(8, "--replay", replay, "--device", "1000x2000@400").Code);
        // The second run has no replay but uses the same data folder. It raises "runs" to 2, while
        // the touch and back counts of 1 can only have come from the file the first run saved.
        Assert.Equal(0, host.RunHeadless(2).Code);

        var prefs = host.Dump().GetProperty("preferences");
        Assert.Equal(2, prefs.GetProperty("runs").GetInt32());
        Assert.Equal(1, prefs.GetProperty("touches").GetInt32());
        Assert.Equal(1, prefs.GetProperty("backs").GetInt32());
        // On the 1000 by 2000 screen the viewport point (0.5, 0.25) is 0.5 × 1000 = 500 and 0.25 ×
        // 2000 = 500 pixels, touched at frame 3. Formatting a Vector2 here keeps the comparison
        // independent of the culture.
        Assert.Equal($"3:{new System.Numerics.Vector2(500, 500)}", prefs.GetProperty("lastTouch").GetString());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Fail_on_error_turns_a_logged_error_into_exit_1(bool failOnError, int expected)
    {
        // The unknown component causes the same logged error in both rows; the flag alone decides
        // whether the exit code shows it.
        using var host = new HostFixture("""{ "objects": [ { "name": "Broken", "components": [ { "type": "NoSuchThing" } ] } ] }""");
        var (code, _, _) = failOnError ? host.RunHeadless(3, "--fail-on-error") : host.RunHeadless(3);
        Assert.Equal(expected, code);
        Assert.Contains("[error] Scene file 'scenes/Start.json', object 'Broken': unknown component 'NoSuchThing'", File.ReadAllText(host.LogFile));
        // One unknown component is enough to keep the whole scene from loading, yet the run goes
        // on and still writes its dump.
        Assert.DoesNotContain(host.Dump().GetProperty("scenes").EnumerateArray(), s => s.GetProperty("name").GetString() == "Start");
    }

    [Fact]
    public void A_dump_that_cannot_be_written_is_an_error_and_exit_1()
    {
        using var host = new HostFixture();
        // A plain file stands where the dump's folder would have to be, so the folder can be
        // neither found nor created. The exit code is 1 even without --fail-on-error.
        var blocker = host.WriteFile("file", "not a folder");
        var (code, _, _) = host.Run([.. host.Paths, "--headless", "--frames", "1", "--dump", Path.Combine(blocker, "dump.json")]);
        Assert.Equal(1, code);
        Assert.Contains("[error] The dump '", File.ReadAllText(host.LogFile));
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        using var host = new HostFixture();
        var (code, output, _) = host.Run("--help");
        Assert.Equal(0, code);
        // The names are written out here and not taken from the parser, so renaming one of these
        // options fails the test; a new option has to be added by hand.
        foreach (var option in new[] { "--headless", "--frames", "--scene", "--replay", "--log-file", "--data-dir", "--dump",
                                       "--fail-on-error", "--device", "--screenshot", "--no-vsync", "--help" })
            Assert.Contains(option, output);
        Assert.False(File.Exists(host.LogFile));
    }

    /// <summary>
    /// Steps one frame before it throws, so the fault strikes a world that is already running.
    /// </summary>
    private sealed class FaultyRunner : IHostRunner
    {
        public int Run(Vitrine.Engine.World world, Cli.HostOptions options, CancellationToken stop)
        {
            world.Step(1f / 60f);
            throw new InvalidOperationException("the runner's own fault");
        }
    }

    /// <summary>A runner with work before the world (as the window's): where and when each of its steps ran.</summary>
    private sealed class EarlyRunner : IHostRunner
    {
        /// <summary>
        /// Filled in call order by the methods below, so that one comparison checks which steps
        /// ran, in which order and on which thread.
        /// </summary>
        public readonly List<string> Steps = new();
        public bool WorksBeforeWorld => true;
        public void BeforeWorld(Cli.HostOptions options) => Steps.Add($"before on {Environment.CurrentManagedThreadId}");
        public void Abandon() => Steps.Add("abandoned");

        public int Run(Vitrine.Engine.World world, Cli.HostOptions options, CancellationToken stop)
        {
            Steps.Add($"run on {Environment.CurrentManagedThreadId}, current {ReferenceEquals(Vitrine.Engine.World.Current, world)}, scenes {world.Scenes.LoadedScenes.Count}");
            world.Step(1f / 60f);
            Steps.Add($"stepped: {string.Join(",", world.Scenes.LoadedScenes.Select(s => s.Name))}");
            return 0;
        }
    }

    [Fact]
    public void A_runner_with_work_before_the_world_does_it_on_its_thread_while_the_world_and_start_scene_are_built()
    {
        using var host = new HostFixture();
        var runner = new EarlyRunner();
        var options = new Cli.HostOptions { Frames = 1, LogFile = host.LogFile, DataDirectory = host.DataDir };
        // The options are built directly, with no command line parsed. TestComponents must be
        // registered because the start scene uses a test component, and a scene with an unknown
        // component does not load.
        int code = Host.Run(options, new HostEnvironment(new StringWriter(), new StringWriter(), host.Assets, CancellationToken.None) { ExtraModules = [new TestComponents()] }, runner);

        Assert.Equal(0, code);
        // Host.Run was called on this thread, so equal ids show that both the early work and the
        // run stayed on the caller's thread.
        int me = Environment.CurrentManagedThreadId;
        // The start scene was built but not loaded before the first frame, which loads it.
        Assert.Equal([$"before on {me}", $"run on {me}, current True, scenes 1", "stepped: Start"], runner.Steps);

        // Options that fail their checks (a scene not in the build list) stop the start before the runner's early
        // work (no window opens for a usage error), and the runner is told to undo it.
        var bad = new EarlyRunner();
        var error = new StringWriter();
        code = Host.Run(options with { Scene = 9 }, new HostEnvironment(new StringWriter(), error, host.Assets, CancellationToken.None), bad);
        Assert.Equal(ExitCodes.Usage, code);
        // The single entry shows that neither BeforeWorld nor Run was called.
        Assert.Equal(["abandoned"], bad.Steps);
        Assert.Contains("--scene 9 is not in the build list", error.ToString());
    }

    [Fact]
    public void An_exception_nothing_else_catches_is_logged_once_in_full_and_ends_the_run_with_its_own_code()
    {
        using var host = new HostFixture();
        // FailOnError is on to show that the crash code wins: a logged error would otherwise end
        // the run with 1.
        var options = new Cli.HostOptions { Headless = true, Frames = 5, LogFile = host.LogFile, DataDirectory = host.DataDir, FailOnError = true };
        var error = new StringWriter();
        int code = Host.Run(options, new HostEnvironment(new StringWriter(), error, host.Assets, CancellationToken.None), new FaultyRunner());

        Assert.Equal(3, code);
        Assert.NotEqual(1, code); // 1 means "an error was logged under --fail-on-error"
        var log = File.ReadAllText(host.LogFile);
        int at = log.IndexOf(Host.CrashLine + "System.InvalidOperationException: the runner's own fault", StringComparison.Ordinal);
        Assert.True(at >= 0, log);
        // Searching from the crash line onwards, the class name can be found in the stack trace;
        // the exception's message does not contain it.
        Assert.Contains(nameof(FaultyRunner), log[at..]); // the stack comes with it
        // The first and last positions are the same, so the crash was logged once.
        Assert.Equal(at, log.LastIndexOf(Host.CrashLine, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_headless_run_that_ends_while_a_download_still_runs_says_so()
    {
        // The body trickles in slowly, so it is still arriving when the three frames are over. The
        // server is declared before the world and is therefore disposed after it.
        await using var server = new Vitrine.Testing.RawHttpServer("HTTP/1.1 200 OK\nContent-Length: 1000", new byte[1000], trickle: TimeSpan.FromMilliseconds(200));
        using var t = new Vitrine.Testing.TestWorld("host-tests");
        var request = t.World.Web.Get(server.Url("slow.jpg"));

        new Headless.HeadlessRunner().Run(t.World, new Cli.HostOptions { Headless = true, Frames = 3 }, CancellationToken.None);

        // Confirms the situation the test needs: had the download finished, there would be nothing
        // to warn about.
        Assert.False(request.IsDone);
        Assert.Contains($"The run ended with 1 download still running: {server.Url("slow.jpg")}", t.Log.Messages(Vitrine.Engine.Logging.LogLevel.Warning));
        request.Release();
    }
}
