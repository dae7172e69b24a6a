using System.Diagnostics;
using Vitrine.Bench;
using Vitrine.Engine;

// The frame loop with 1,000 objects, each with a component that runs per-frame and after-frame steps and a
// routine waiting a frame at a time; then the same with a replay feeding touches; then the app's own menu and
// ground-plane scenes with the AR device and the interface installed, as the host runs them; then the content
// handler's share of a view-scene frame with two fingers pinching the house. Prints time and bytes allocated per
// frame, measured after a warm-up. Run: dotnet run -c Release --project bench/Vitrine.Bench [-- handler]
// ("handler" runs only the content handler's measurement).
const int Objects = 1000;
const int WarmUp = 1000; // long enough for the JIT's tiers to settle
const int Measured = 3000;
const float Frame = 1f / 60f;

var root = Path.Combine(Path.GetTempPath(), "vitrine-bench-" + Environment.ProcessId);
Directory.CreateDirectory(root);
try
{
    if (args.Contains("handler"))
    {
        HandlerBench.Run(root);
        return;
    }
    Measure("frame loop, 1,000 objects", replay: null);
    Measure("frame loop, 1,000 objects, replay touches", BusyReplay());
    MeasureShipped("the app's menu (scene 0)", 0);
    MeasureShipped("the app's ground-plane scene (scene 1)", 1);
    HandlerBench.Run(root);
}
finally { Directory.Delete(root, recursive: true); }

void Measure(string label, Replay? replay)
{
    var world = new World(new WorldOptions
    {
        AssetRoot = root,
        DataDirectory = Path.Combine(root, "data"),
        PreferencesFile = Path.Combine(root, "config", "preferences.json"),
    });
    var components = new BusyComponent[Objects];
    for (int i = 0; i < Objects; i++) components[i] = new SceneObject(world, $"Busy {i}").AddComponent<BusyComponent>();
    if (replay != null) world.Input.AddSource(new ReplaySource(replay));

    for (int i = 0; i < WarmUp; i++) world.Step(Frame);

    GC.Collect();
    var clock = new Stopwatch();
    int gen0 = GC.CollectionCount(0);
    long before = GC.GetAllocatedBytesForCurrentThread();
    clock.Start();
    for (int i = 0; i < Measured; i++) world.Step(Frame);
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    clock.Stop();

    // Objects made before frame 1 start in frame 1; the routine's first step runs inside Start.
    int expected = WarmUp + Measured;
    bool ran = components[0].Updates == expected && components[0].LateUpdates == expected && components[^1].RoutineSteps == expected;
    Console.WriteLine($"{label}: {clock.Elapsed.TotalMilliseconds * 1000 / Measured:F1} us/frame, " +
                      $"{(double)allocated / Measured:F1} bytes/frame ({allocated} bytes over {Measured} frames, {GC.CollectionCount(0) - gen0} gen0 collections)" +
                      (ran ? "" : $" [steps did not all run: {components[0].Updates} updates, {components[^1].RoutineSteps} routine steps]"));
    world.Shutdown();
}

// A shipped scene as the host runs it, headless: the AR device, then the interface, then the app's components.
void MeasureShipped(string label, int scene)
{
    var world = new World(new WorldOptions
    {
        AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
        DataDirectory = Path.Combine(root, "data"),
        PreferencesFile = Path.Combine(root, "config", "preferences.json"),
    });
    world.Install(new Vitrine.XR.XRModule(new Vitrine.XR.XROptions()));
    world.Install(new Vitrine.Engine.UI.UIModule());
    world.Types.Register(typeof(Vitrine.App.SceneController).Assembly);
    world.LoadProjectSettings();
    world.Scenes.LoadSceneAsync(scene);

    for (int i = 0; i < WarmUp; i++) world.Step(Frame);
    GC.Collect();
    var clock = Stopwatch.StartNew();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < Measured; i++) world.Step(Frame);
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    clock.Stop();
    Console.WriteLine($"{label}: {clock.Elapsed.TotalMilliseconds * 1000 / Measured:F1} us/frame, " +
                      $"{(double)allocated / Measured:F1} bytes/frame ({allocated} bytes over {Measured} frames), " +
                      $"{world.Log.ErrorCount} errors logged");
    world.Shutdown();
}

// Two fingers going down, dragging and coming up over and over, through the whole run.
Replay BusyReplay()
{
    var events = new List<string>();
    for (int f = 1; f < WarmUp + Measured; f += 40)
    {
        events.Add($$"""{ "frame": {{f}}, "type": "drag", "finger": 0, "from": [100, 100], "to": [500, 900], "frames": 30 }""");
        events.Add($$"""{ "frame": {{f + 5}}, "type": "tap", "finger": 1, "viewport": [0.5, 0.5] }""");
        events.Add($$"""{ "frame": {{f + 10}}, "type": "back" }""");
    }
    return ReplayReader.Parse($$"""{ "events": [ {{string.Join(",\n", events)}} ] }""", "bench.json");
}
