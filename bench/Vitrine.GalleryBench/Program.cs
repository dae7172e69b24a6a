using System.Diagnostics;
using Vitrine.App;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.GalleryBench;
using Vitrine.ImageServer;

// Run: dotnet run -c Release --project bench/Vitrine.GalleryBench  (after the asset generator has made gallery/);
// with --decode-only it prints the decoder alone on the 4000x3000 photo at a quarter, 0.3 and full size; with
// --jpeg-check, what the walk over a JPEG's DC values adds to a decode (it runs beside the decoder, on another
// core): the decode's time with it against without it, and the walk's own time against the decode's; with
// --prefetch only the frames from a swipe to the new picture with the prefetch and without (PrefetchBench).
// Each figure is paired with its anchor in the same run: runs alternate, the first ones warm up and are dropped,
// and the median of the per-pair ratios is printed.
var repo = Repo.Root();
var photo = Path.Combine(repo, "gallery", "Kestrawind", "Galeria", "01.jpg");     // 4000x3000
var panorama = Path.Combine(repo, "gallery", "Kestrawind", "Galeria", "05.jpg");  // 6000x4000, about 3 MiB
if (!File.Exists(photo) || !File.Exists(panorama))
{
    Console.Error.WriteLine("no gallery images: run dotnet run --project tools/Vitrine.AssetGen -- --only gallery");
    return 2;
}
const int WarmUp = 8, Pairs = 15;

using var gallery = new GalleryBenchWorld(repo);
await using var server = await ImageServerHost.StartAsync(Path.Combine(repo, "gallery"));

if (args.Contains("--decode-only"))
{
    foreach (var sc in new[] { 0.25f, 0.3f, 1f })
    {
        var ts = new List<double>();
        for (int i = 0; i < 20; i++) ts.Add(Time(() => gallery.DecodeOnly(photo, sc)));
        Console.WriteLine($"decode at {sc}: {Figures.Median(ts):0.0} ms");
    }
    return 0;
}
if (args.Contains("--prefetch"))
{
    PrefetchBench.Run(repo, server.BaseAddress);
    return 0;
}
if (args.Contains("--jpeg-check"))
{
    // The gallery's photo, and one with more detail (noise, quality 95: a camera photo's bytes a pixel).
    var detailed = Path.Combine(Path.GetTempPath(), $"vitrine-jpeg-check-{Environment.ProcessId}.jpg");
    Tool.Run("convert", photo, "-attenuate", "0.6", "+noise", "Gaussian", "-quality", "95", detailed);
    try
    {
        foreach (var file in new[] { photo, detailed })
        {
            var bytes = File.ReadAllBytes(file);
            string name = $"{Path.GetFileName(file)} ({bytes.Length / 1048576.0:0.0} MiB)";
            foreach (var sc in new[] { 0.25f, 1f })
            {
                var added = Paired(() => gallery.DecodeOnly(file, sc), () =>
                {
                    gallery.CheckDcValues = false;
                    gallery.DecodeOnly(file, sc);
                    gallery.CheckDcValues = true;
                });
                var walk = Paired(() => JpegStructure.Read(bytes), () => gallery.DecodeOnly(file, sc));
                Console.WriteLine($"{name} at {sc}: decode {added.A:0.0} ms with the DC walk, {added.B:0.0} ms without: " +
                                  $"median paired ratio {added.Ratio:0.00}x; the walk alone {walk.A:0.0} ms, {walk.Ratio:0.00}x the decode's time");
            }
        }
    }
    finally { File.Delete(detailed); }
    return 0;
}
// 1. A cached 4000x3000 JPEG: from OpenImage to the picture on screen, against djpeg decoding it fully.
gallery.Cache("Galeria/01.jpg", photo);
var open = Paired(() => gallery.OpenCached("Galeria/01"), () => Tool.Run("djpeg", "-outfile", "/dev/null", photo));
Report("open to first picture, cached 4000x3000 JPEG", "vitrine", open.A, "djpeg (full decode)", open.B, open.Ratio, "at most 1.0x", open.Ratio <= 1.0);

// 2. Download throughput of the ~3 MiB panorama from the local image server, against curl.
var url = new Uri(server.BaseAddress, "Kestrawind/Galeria/05.jpg").ToString();
double mib = new FileInfo(panorama).Length / (1024.0 * 1024.0);
var download = Paired(() => gallery.Download(url), () => Tool.Run("curl", "-s", "-o", "/dev/null", url));
double speedRatio = 1.0 / download.Ratio; // throughput is the inverse of time
Report($"download throughput, {mib:0.00} MiB image (MiB/s, process start included for curl)", "vitrine", mib / download.A * 1000, "curl", mib / download.B * 1000, speedRatio, "at least 0.75x", speedRatio >= 0.75, higherIsBetter: true);

// 3. Memory of the full-screen view of the 4000x3000 photo, against the screen's own bitmap (width x height x 4).
var (allocated, held) = gallery.OpenMemory("Galeria/01");
double screenBytes = gallery.ScreenBytes;
Console.WriteLine($"full-screen view memory at 4000x3000: picture held {held / 1048576.0:0.0} MiB, allocated by the open {allocated / 1048576.0:0.0} MiB, screen bitmap {screenBytes / 1048576.0:0.0} MiB");
double memRatio = Math.Max(held, allocated) / screenBytes;
Console.WriteLine($"  ratio to the screen's bitmap: {memRatio:0.00}x (target at most 1.5x before zooming: {(memRatio <= 1.5 ? "met" : "NOT met")})");

// 4. Main-thread frame time while the full-resolution detail decodes in the background.
var frames = gallery.FramesWhileDecoding("Galeria/01");
frames.Sort();
Console.WriteLine($"main-thread frame time while a 4000x3000 decode runs: {frames.Count} frames, median {frames[frames.Count / 2]:0.00} ms, max {frames[^1]:0.00} ms (target no frame over 16 ms: {(frames[^1] <= 16 ? "met" : "NOT met")})");

// 5. Frames from a swipe to the new picture, with the prefetch of the neighbours and without.
PrefetchBench.Run(repo, server.BaseAddress);
return 0;

(double A, double B, double Ratio) Paired(Action a, Action b)
{
    var ta = new List<double>();
    var tb = new List<double>();
    var ratios = new List<double>();
    for (int i = 0; i < WarmUp + Pairs; i++)
    {
        double x = Time(a), y = Time(b);
        if (i < WarmUp) continue;
        ta.Add(x);
        tb.Add(y);
        ratios.Add(x / y);
    }
    return (Figures.Median(ta), Figures.Median(tb), Figures.Median(ratios));
}

static double Time(Action action)
{
    var clock = Stopwatch.StartNew();
    action();
    return clock.Elapsed.TotalMilliseconds;
}

static void Report(string what, string a, double va, string b, double vb, double ratio, string target, bool met, bool higherIsBetter = false)
{
    string unit = higherIsBetter ? "" : " ms";
    Console.WriteLine($"{what}: {a} {va:0.00}{unit}, {b} {vb:0.00}{unit}");
    Console.WriteLine($"  median paired ratio {a}/{b}: {ratio:0.00}x (target {target}: {(met ? "met" : "NOT met")})");
}
