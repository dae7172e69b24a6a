using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vitrine.Bench;
using Vitrine.Engine;

// The engine's own figures, each measured once it has settled (see Settling):
// - the frame loop with 1,000 objects whose components run per-frame and after-frame steps and a routine each,
//   then the same with a replay feeding touches, then the app's menu and ground-plane scenes headless with the
//   AR device and the interface installed, as the host runs them: time and bytes allocated per frame;
// - tearing down: unloading a scene of 200, 2,000 and 20,000 objects, each with a waiting routine and a
//   delayed call pending (the time per object stays flat when teardown is linear);
// - loading a content-like scene of 200 objects (settings, colliders, children): time and bytes per object;
// - the poster scenes with the device turned to poster 2 and its clip playing, paced at 60 frames a second:
//   time per frame (apart on the frames that take a new video frame) and bytes (ClipFrameBench);
// - the content handler's share of a view-scene frame with two fingers pinching the house (HandlerBench);
// - the ground-plane flow with an exhibit placed and two fingers on it, its components on and off in pairs;
// - the screen buttons' share of a view-scene frame with the house's pins following a swaying device (ScreenButtonsBench).
// Run: dotnet run -c Release --project bench/Vitrine.Bench [-- handler | ground-plane | buttons | clips | frames]
// ("handler", "ground-plane", "buttons" or "clips" runs only that measurement; "frames" only the per-frame figures:
// the two frame loops, the shipped menu, ground-plane, view and gallery scenes standing idle, and the poster clips
// playing).
const int Objects = 1000;
const int Measured = 3000;    // frames whose allocations are counted once the loop has settled
const float Frame = 1f / 60f;
var inv = CultureInfo.InvariantCulture;

var root = Path.Combine(Path.GetTempPath(), "vitrine-bench-" + Environment.ProcessId);
Directory.CreateDirectory(root);
try
{
    if (args.Contains("handler"))
    {
        HandlerBench.Run(root);
        return;
    }
    if (args.Contains("clips"))
    {
        MeasureClips();
        return;
    }
    if (args.Contains("ground-plane"))
    {
        GroundPlaneGestureBench.Run(root);
        return;
    }
    if (args.Contains("buttons"))
    {
        ScreenButtonsBench.Run(root);
        return;
    }
    MeasureLoop("frame loop, 1,000 objects", replay: null);
    MeasureLoop("frame loop, 1,000 objects, replay touches", BusyReplay());
    MeasureShipped("the app's menu (scene 0)", 0);
    MeasureShipped("the app's ground-plane scene (scene 1)", 1);
    if (args.Contains("frames"))
    {
        MeasureShipped("the app's view scene (scene 5)", 5);
        MeasureShipped("the app's gallery (scene 8)", 8);
        MeasureClips();
        return;
    }
    foreach (int n in new[] { 200, 2000, 20000 }) MeasureTeardown(n);
    MeasureSceneLoad(200);
    MeasureClips();
    HandlerBench.Run(root);
    GroundPlaneGestureBench.Run(root);
    ScreenButtonsBench.Run(root);
}
finally { Directory.Delete(root, recursive: true); }

void MeasureClips()
{
    ClipFrameBench.Run(root, 6, "Clock_720p", "the app's image-tracking scene (scene 6), the poster's clip playing");
    ClipFrameBench.Run(root, 7, "Clock_1080p", "the app's stand-alone targets (scene 7), the poster's 1080p clip playing");
}

World NewWorld(string assets) => new(new WorldOptions
{
    AssetRoot = assets,
    DataDirectory = Path.Combine(root, "data"),
    PreferencesFile = Path.Combine(root, "config", "preferences.json"),
});

// Steps frames in rounds of at least 200 ms until the time per frame settles, then measures the bytes a
// frame allocates; returns the frames stepped in all.
int SettleAndMeasure(string label, World world, string extra = "")
{
    int frames = 0;
    double Round()
    {
        var t = Stopwatch.StartNew();
        int n = 0;
        while (t.ElapsedMilliseconds < 200)
        {
            for (int i = 0; i < 50; i++) world.Step(Frame);
            n += 50;
        }
        frames += n;
        return t.Elapsed.TotalMicroseconds / n;
    }
    // At least 5 s: on a busy machine the recompiling runs late, and a slow plateau can look settled.
    var (us, rounds, settled) = Settling.Run(Round, window: 5, minRounds: 25, maxRounds: 150);
    GC.Collect();
    int gen0 = GC.CollectionCount(0);
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < Measured; i++) world.Step(Frame);
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine(string.Format(inv, "{0}: {1:0.0} us/frame, {2:0.0} bytes/frame ({3} bytes over {4} frames, {5} gen0 collections); {6} {7} rounds, {8:N0} frames{9}",
        label, us, (double)allocated / Measured, allocated, Measured, GC.CollectionCount(0) - gen0,
        settled ? "settled after" : "DID NOT SETTLE in", rounds, frames, extra));
    return frames + Measured;
}

void MeasureLoop(string label, Replay? replay)
{
    var world = NewWorld(root);
    var components = new BusyComponent[Objects];
    for (int i = 0; i < Objects; i++) components[i] = new SceneObject(world, $"Busy {i}").AddComponent<BusyComponent>();
    if (replay != null) world.Input.AddSource(new ReplaySource(replay));
    int frames = SettleAndMeasure(label, world);
    // Objects made before frame 1 start in frame 1; the routine's first step runs inside their first-frame step.
    bool ran = components[0].Updates == frames && components[0].LateUpdates == frames && components[^1].RoutineSteps == frames;
    if (!ran) Console.WriteLine($"  steps did not all run: {components[0].Updates} updates, {components[^1].RoutineSteps} routine steps of {frames}");
    world.Shutdown();
}

// A shipped scene as the host runs it, headless: the AR device, then the interface, then the app's components.
void MeasureShipped(string label, int scene)
{
    var world = AppWorlds.Shipped(root, "scene" + scene.ToString(inv));
    world.Scenes.LoadSceneAsync(scene);
    SettleAndMeasure(label, world, $", {world.Log.ErrorCount} errors logged");
    world.Shutdown();
}

// One scene file of the given objects (roots, each with one child), as the loader reads content scenes.
World SceneWorld(string name, int roots, Func<int, string> component)
{
    var assets = Path.Combine(root, name);
    var json = new StringBuilder("{ \"objects\": [\n");
    for (int i = 0; i < roots; i++)
    {
        if (i > 0) json.Append(",\n");
        json.Append(string.Create(inv, $$"""
            { "name": "Part {{i}}", "position": [{{i % 10}}, 0, {{i / 10}}], "rotation": [0, {{i * 7 % 360}}, 0], "scale": [1, 1, 1],
              "components": [ { "type": "BoxCollider", "center": [0, 0.5, 0], "size": [1, 1, 1] }, {{component(i)}} ],
              "children": [ { "name": "Marker", "position": [0, 1, 0], "components": [ { "type": "SphereCollider", "radius": 0.25 } ] } ] }
            """));
    }
    json.Append("\n] }");
    Directory.CreateDirectory(Path.Combine(assets, "scenes"));
    File.WriteAllText(Path.Combine(assets, "scenes", name + ".json"), json.ToString());
    var world = NewWorld(assets);
    world.Types.Register(typeof(RoutineOwner).Assembly);
    world.Scenes.BuildList = new BuildList();
    world.Scenes.BuildList.Add(name, $"scenes/{name}.json");
    return world;
}

// Load, let the routines run, unload: the unload frame is timed.
void MeasureTeardown(int objects)
{
    var world = SceneWorld($"Teardown{objects}", objects / 2, _ => """{ "type": "RoutineOwner", "delay": 30 }""");
    double Round()
    {
        world.Scenes.LoadSceneAsync(0, LoadSceneMode.Additive);
        world.Step(Frame);
        world.Step(Frame);
        world.Scenes.UnloadSceneAsync(0);
        var t = Stopwatch.StartNew();
        world.Step(Frame);
        return t.Elapsed.TotalMicroseconds;
    }
    var (median, rounds, settled) = objects >= 20000
        ? Settling.Run(Round, window: 5, minRounds: 10, maxRounds: 40)
        : Settling.Run(Round, window: 10, minRounds: 20, maxRounds: 300);
    Console.WriteLine(string.Format(inv, "teardown, {0:N0} objects with a routine and a delayed call each: {1:0.00} ms, {2:0.00} us per object; {3} {4} rounds",
        objects, median / 1000, median / objects, settled ? "settled after" : "DID NOT SETTLE in", rounds));
    world.Shutdown();
}

// The load frame of a content-like scene, timed, with the bytes it allocates.
void MeasureSceneLoad(int objects)
{
    var world = SceneWorld($"Content{objects}", objects / 2, i => $$"""{ "type": "RoutineOwner", "delay": {{i}} }""");
    var bytes = new List<double>();
    double Round()
    {
        world.Scenes.LoadSceneAsync(0, LoadSceneMode.Additive);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.StartNew();
        world.Step(Frame);
        double us = t.Elapsed.TotalMicroseconds;
        bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        world.Scenes.UnloadSceneAsync(0);
        world.Step(Frame);
        return us;
    }
    var (us, rounds, settled) = Settling.Run(Round, window: 10, minRounds: 20, maxRounds: 300);
    double perLoad = Figures.Median(bytes.Skip(bytes.Count - 10));
    Console.WriteLine(string.Format(inv, "scene load, {0} objects (settings, colliders, a routine each): {1:0.00} ms per {0} objects, {2:0.0} us and {3:0.0} KiB allocated per object; {4} {5} rounds",
        objects, us / 1000, us / objects, perLoad / 1024 / objects, settled ? "settled after" : "DID NOT SETTLE in", rounds));
    world.Shutdown();
}

// Two fingers going down, dragging and coming up over and over, through the whole run.
Replay BusyReplay()
{
    var events = new List<string>();
    for (int f = 1; f < 1_000_000; f += 40) // longer than any run settles in
    {
        events.Add($$"""{ "frame": {{f}}, "type": "drag", "finger": 0, "from": [100, 100], "to": [500, 900], "frames": 30 }""");
        events.Add($$"""{ "frame": {{f + 5}}, "type": "tap", "finger": 1, "viewport": [0.5, 0.5] }""");
        events.Add($$"""{ "frame": {{f + 10}}, "type": "back" }""");
    }
    return ReplayReader.Parse($$"""{ "events": [ {{string.Join(",\n", events)}} ] }""", "bench.json");
}
