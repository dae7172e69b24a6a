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

    private static (double LoadMs, long LoadBytes, double CopyMs, long CopyBytes) Measure(string assets, string file)
    {
        var world = new World(new WorldOptions { AssetRoot = assets, DataDirectory = Path.GetTempPath(), PreferencesFile = Path.Combine(Path.GetTempPath(), "vitrine-bench-prefs.json") });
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
        return (loadMs, b1 - b0, copyMs, b3 - b2);
    }
}
