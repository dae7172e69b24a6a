using System.Diagnostics;
using Vitrine.Engine;

namespace Vitrine.ExhibitBench;

/// <summary>
/// Each model's first load (read, parse, build the tree, decode the textures) and a second copy of it in a
/// scene, in time and bytes allocated. Every load is a real first one, in a fresh world; the median of several
/// is reported, after warm-up rounds that let the runtime compile the hot code.
/// </summary>
internal static class LoadFigures
{
    private static readonly string[] Models = ["House.glb", "Maleta.glb", "Necessaire.glb", "Sofa.glb", "Table.glb"];

    public static void Run(int rounds)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Console.WriteLine($"Model loads: median of {rounds} fresh worlds after {rounds} warm-up rounds");
        Console.WriteLine("model            KB   first load ms   first load KB alloc   copy ms   copy KB alloc");
        foreach (var file in Models)
        {
            var size = new FileInfo(Path.Combine(assets, "models", file)).Length / 1024;
            for (int i = 0; i < rounds; i++) Measure(assets, file);
            var runs = Enumerable.Range(0, rounds).Select(_ => Measure(assets, file)).ToArray();
            double Median(Func<(double, long, double, long), double> f) => runs.Select(f).Order().ElementAt(rounds / 2);
            Console.WriteLine($"{file,-15} {size,4} {Median(r => r.Item1),15:0.00} {Median(r => r.Item2) / 1024,21:0} {Median(r => r.Item3),9:0.000} {Median(r => r.Item4) / 1024,15:0}");
        }
    }

    /// <summary>
    /// A model loaded again within a run (the store let go of it, a later scene names it): the engine's load, which
    /// finds the processed form its first load left in the data folder, against the window library's own glTF
    /// reader (which also uploads the meshes and textures), in alternating order in one process, after warm-up
    /// rounds; the median of the rounds' ratios and their range.
    /// </summary>
    public static void Reloads(int rounds)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var data = Path.Combine(Path.GetTempPath(), "vitrine-exhibit-bench", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "reloads");
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(64, 64, "Vitrine exhibit bench: loads");
        Console.WriteLine($"A model loaded again within a run: median of {rounds} alternating rounds after {rounds} warm-up rounds");
        Console.WriteLine("model            KB   vitrine ms   raylib LoadModel ms   ratio (range)");
        try
        {
            foreach (var file in Models)
            {
                var path = Path.Combine(assets, "models", file);
                var ratios = new List<double>();
                var ours = new List<double>();
                var theirs = new List<double>();
                for (int i = 0; i < 2 * rounds; i++)
                {
                    double a = 0, b = 0;
                    for (int k = 0; k < 2; k++)
                    {
                        if ((i + k) % 2 == 0) a = Reload(assets, data, file);
                        else
                        {
                            var watch = Stopwatch.StartNew();
                            var model = Raylib_cs.Raylib.LoadModel(path);
                            b = watch.Elapsed.TotalMilliseconds;
                            Raylib_cs.Raylib.UnloadModel(model);
                        }
                    }
                    if (i < rounds) continue;
                    ours.Add(a);
                    theirs.Add(b);
                    ratios.Add(a / b);
                }
                static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
                Console.WriteLine($"{file,-15} {new FileInfo(path).Length / 1024,4} {Median(ours),12:0.00} {Median(theirs),21:0.00}   {Median(ratios):0.00} ({ratios.Min():0.00} to {ratios.Max():0.00})");
            }
        }
        finally { Raylib_cs.Raylib.CloseWindow(); }
    }

    private static double Reload(string assets, string data, string file)
    {
        var world = new World(new WorldOptions { AssetRoot = assets, DataDirectory = data, PreferencesFile = Path.Combine(data, "prefs.json") });
        var watch = Stopwatch.StartNew();
        _ = world.Resources.LoadModel("models/" + file) ?? throw new InvalidOperationException($"{file} did not load");
        return watch.Elapsed.TotalMilliseconds;
    }

    private static (double LoadMs, long LoadBytes, double CopyMs, long CopyBytes) Measure(string assets, string file)
    {
        // A data folder of its own each time, so every load is a first one (no processed form to find).
        var data = Path.Combine(Path.GetTempPath(), "vitrine-exhibit-bench", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), Guid.NewGuid().ToString("N"));
        var world = new World(new WorldOptions { AssetRoot = assets, DataDirectory = data, PreferencesFile = Path.Combine(data, "prefs.json") });
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var model = world.Resources.LoadModel("models/" + file) ?? throw new InvalidOperationException($"{file} did not load");
        var loadMs = watch.Elapsed.TotalMilliseconds;
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        world.Copy(model.Root);
        watch.Restart();
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        world.Copy(model.Root);
        var copyMs = watch.Elapsed.TotalMilliseconds;
        long b3 = GC.GetAllocatedBytesForCurrentThread();
        Directory.Delete(data, recursive: true);
        return (loadMs, b1 - b0, copyMs, b3 - b2);
    }
}
