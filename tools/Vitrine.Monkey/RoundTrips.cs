using System.Globalization;
using Vitrine.Desktop;
using Vitrine.Engine;
using Vitrine.ImageServer;

namespace Vitrine.Monkey;

/// <summary>One flow entered from the menu's title and left back to it, as replay events (frames from the cycle's start).</summary>
internal sealed record Flow(string Name, string Events)
{
    public static readonly Flow[] All =
    [
        new("floor", """
            { "frame": 10, "type": "tapObject", "path": "Canvas/Title Area/Start" },
            { "frame": 30, "type": "tapObject", "path": "Canvas/Exhibits Area/List/Exhibits/Maleta" },
            { "frame": 170, "type": "tap", "viewport": [0.5, 0.45] },
            { "frame": 200, "type": "back" },
            { "frame": 230, "type": "back" }
            """),
        new("AR view", """
            { "frame": 10, "type": "tapObject", "path": "Canvas/Title Area/Start" },
            { "frame": 30, "type": "tapObject", "path": "Canvas/Exhibits Area/List/Exhibits/House/AR view" },
            { "frame": 190, "type": "tapObject", "path": "Floor Marker/Sign/Place Here" },
            { "frame": 220, "type": "back" },
            { "frame": 250, "type": "back" }
            """),
        new("3D view", """
            { "frame": 10, "type": "tapObject", "path": "Canvas/Title Area/Start" },
            { "frame": 30, "type": "tapObject", "path": "Canvas/Exhibits Area/List/Exhibits/House/3D view" },
            { "frame": 100, "type": "drag", "from": { "viewport": [0.3, 0.5] }, "to": { "viewport": [0.6, 0.5] }, "frames": 10 },
            { "frame": 140, "type": "back" },
            { "frame": 170, "type": "back" }
            """),
        new("posters", """
            { "frame": 10, "type": "tapObject", "path": "Canvas/Title Area/Start" },
            { "frame": 30, "type": "tapObject", "path": "Canvas/Exhibits Area/List/Poster Buttons/Posters" },
            { "frame": 60, "type": "devicePose", "position": [1.4, 1.6, 2.0], "rotation": [60, 0, 0] },
            { "frame": 200, "type": "back" },
            { "frame": 201, "type": "devicePose", "position": [0, 1.5, 0], "rotation": [35, 0, 0] },
            { "frame": 230, "type": "back" }
            """),
        new("gallery", """
            { "frame": 10, "type": "tapObject", "path": "Canvas/Title Area/Gallery" },
            { "frame": 40, "type": "tapObject", "path": "List Canvas/List Area/Safe Area/Scroll View/Viewport/Content/Page 1/Gallery Item" },
            { "frame": 42, "type": "waitIdle" },
            { "frame": 70, "type": "back" },
            { "frame": 100, "type": "back" },
            { "frame": 140, "type": "back" }
            """),
    ];

    public Replay Shifted(int offset)
    {
        var replay = ReplayReader.Parse($$"""{ "events": [ {{Events}} ] }""", $"round trip '{Name}'");
        return new Replay(replay.File, [.. replay.Actions.Select(a => a with { Frame = a.Frame + offset })]);
    }
}

/// <summary>What the process and the world hold at one moment.</summary>
internal sealed record Footprint(long ManagedBytes, long ResidentBytes, int Resources, int OpenFiles, int Children)
{
    /// <summary>What the collector holds from the system (live objects and the free room it keeps): shown, not checked.</summary>
    public long CommittedBytes { get; init; } = GC.GetGCMemoryInfo().TotalCommittedBytes;

    /// <summary>What the open file descriptors lead to (files, pipes, sockets), to name the ones a run leaves open.</summary>
    public IReadOnlyList<string> FileTargets { get; init; } = [];

    public static Footprint Take(World world)
    {
        // A full, compacting collection (the large-object heap too), so what stays is what the run holds.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        // Code the runtime loads on first use stays open for the process's life: only the rest counts.
        var targets = Directory.Exists("/proc/self/fd")
            ? Directory.GetFiles("/proc/self/fd").Select(f => new FileInfo(f).LinkTarget ?? "?")
                .Where(t => !t.EndsWith(".dll", StringComparison.Ordinal) && !t.Contains(".so", StringComparison.Ordinal)).ToList()
            : [];
        return new Footprint(managed, ReadResident(), world.Resources.CachedCount,
            targets.Count, Leftovers.ChildProcesses(Environment.ProcessId).Count)
        { FileTargets = targets };
    }

    private static long ReadResident()
    {
        foreach (var line in File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status") : [])
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        return -1;
    }

    /// <summary>
    /// Where the end differs from the start by more than the margins: the managed heap by 2 MiB or 5 %, the
    /// resident memory by 32 MiB (both taken after a compacting collection: without one, the collector keeps up to
    /// 100 MiB of free room after the gallery's decodes), anything counted (resources, open
    /// files other than loaded code, child processes) by more than nothing. Headless runs make no GPU copies.
    /// </summary>
    public List<string> Exceeds(Footprint end)
    {
        var found = new List<string>();
        if (end.ManagedBytes > ManagedBytes + Math.Max(2L << 20, ManagedBytes / 20)) found.Add($"managed heap {Mb(ManagedBytes)} -> {Mb(end.ManagedBytes)}");
        if (end.ResidentBytes > ResidentBytes + (32L << 20)) found.Add($"resident memory {Mb(ResidentBytes)} -> {Mb(end.ResidentBytes)}");
        if (end.Resources > Resources) found.Add($"loaded resources {Resources} -> {end.Resources}");
        if (end.OpenFiles > OpenFiles)
        {
            var opened = end.FileTargets.GroupBy(t => System.Text.RegularExpressions.Regex.Replace(t, "[0-9]+", "#"))
                .Select(g => (g.Key, More: g.Count() - FileTargets.Count(t => System.Text.RegularExpressions.Regex.Replace(t, "[0-9]+", "#") == g.Key)))
                .Where(x => x.More > 0).Select(x => $"{x.More} x {x.Key}");
            found.Add($"open files {OpenFiles} -> {end.OpenFiles} ({string.Join(", ", opened)})");
        }
        if (end.Children > Children) found.Add($"child processes {Children} -> {end.Children}");
        return found;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"heap {Mb(ManagedBytes)} (committed {Mb(CommittedBytes)}), resident {Mb(ResidentBytes)}, resources {Resources}, open files (not code) {OpenFiles}, children {Children}");

    private static string Mb(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.0} MiB");
}

/// <summary>
/// Plays one flow over and over from the menu, a cycle starting once the last has ended and its background work
/// is done, and takes the footprint after the warm-up cycles and after the last; then stops the run.
/// </summary>
internal sealed class RoundTripDriver(Flow flow, int cycles, int warmUp, CancellationTokenSource stop) : IEngineModule, IFrameSystem
{
    private ReplaySource? _cycle;
    private int _done;
    private int _idleFrames;
    private readonly string _firstTap = flow.Shifted(0).Actions.First(a => a.Kind == ReplayActionKind.TapObjectBegan).Path!;

    public Footprint? Start { get; private set; }
    public Footprint? End { get; private set; }
    public int Done => _done;

    public void Install(World world) => world.AddSystem(this);

    void IFrameSystem.OnFrame(World world)
    {
        if (_cycle != null && !_cycle.IsFinished) return;
        // Between cycles: on the menu's title, nothing left running.
        if (!world.IsSettled || world.Scenes.ActiveScene?.BuildIndex != 0 || world.Web.Running.Count > 0 ||
            world.Input.WhyNoScreenPoint?.Invoke(_firstTap) != null) { _idleFrames = 0; return; }
        if (++_idleFrames < 30) return;
        _idleFrames = 0;
        if (_cycle != null)
        {
            world.Input.RemoveSource(_cycle);
            _done++;
        }
        if (_done == warmUp) Start = Footprint.Take(world);
        if (_done == warmUp + cycles)
        {
            End = Footprint.Take(world);
            stop.Cancel();
            return;
        }
        _cycle = new ReplaySource(flow.Shifted(world.Time.FrameCount + 1));
        world.Input.AddSource(_cycle);
    }
}

/// <summary>The round trips: each flow in a headless host run of its own.</summary>
internal static class RoundTrips
{
    public const int WarmUp = 10;

    public sealed record Outcome(Flow Flow, int Cycles, int Code, Footprint? Start, Footprint? End, List<string> Errors)
    {
        public List<string> Problems => [.. Errors, .. (Start == null || End == null ? ["the cycles did not all end"] : Start.Exceeds(End))];
    }

    public static async Task<int> Run(int cycles, string? gallery, string? only, TextWriter log)
    {
        await using var server = await ImageServerHost.StartAsync(gallery ?? MonkeyCommand.FindGallery());
        int failed = 0;
        foreach (var flow in Flow.All.Where(f => only == null || f.Name == only))
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var outcome = RunFlow(flow, cycles, server.BaseAddress.ToString());
            log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{flow.Name}: {cycles} cycles in {clock.Elapsed.TotalSeconds:0} s, exit {outcome.Code}"));
            log.WriteLine($"  start: {outcome.Start}");
            log.WriteLine($"  end:   {outcome.End}");
            var problems = outcome.Problems;
            foreach (var p in problems) log.WriteLine("  NOT BACK: " + p);
            if (problems.Count > 0) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    public static Outcome RunFlow(Flow flow, int cycles, string imageServer)
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-round-trips-");
        try
        {
            using var stop = new CancellationTokenSource();
            var driver = new RoundTripDriver(flow, cycles, WarmUp, stop);
            var output = new StringWriter();
            var env = new HostEnvironment(output, output, SessionRunner.Assets, stop.Token) { ImageServer = imageServer, ExtraModules = [driver] };
            string[] args = ["--headless", "--frames", "100000000", "--fail-on-error",
                "--data-dir", Path.Combine(folder.FullName, "data"), "--log-file", Path.Combine(folder.FullName, "vitrine.log")];
            int code = Host.Run(args, env);
            var errors = File.ReadLines(Path.Combine(folder.FullName, "vitrine.log")).Where(l => l.Contains("[error]", StringComparison.Ordinal)).Take(10).ToList();
            if (code is not (ExitCodes.Ok or ExitCodes.Failed)) errors.Add($"exit {code}: {output}");
            return new Outcome(flow, cycles, code, driver.Start, driver.End, errors);
        }
        finally
        {
            try { folder.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
