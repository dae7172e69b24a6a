using System.Diagnostics;
using Vitrine.App;
using Vitrine.Engine;

namespace Vitrine.GalleryBench;

/// <summary>
/// Frames from a swipe to the new picture on screen, with the gallery's prefetch and without, on the shipped
/// gallery scene headless at a paced 60 frames a second, the pictures coming from the image server. Each round
/// is a fresh world and data folder: the first picture of the "Galeria" series is opened, then four swipes to
/// the next, each after the visitor has looked at the picture for a second. Rounds alternate off and on; the
/// first pairs warm up and are dropped. Also the memory held while a picture shows: the picture on screen and
/// the neighbours the prefetch keeps decoded.
/// </summary>
public static class PrefetchBench
{
    private const float Frame = 1f / 60f;
    private const int Swipes = 4, WarmUp = 2, Pairs = 5;
    private const double LookSeconds = 1.0;

    public static void Run(string repo, Uri server)
    {
        foreach (bool cached in new[] { false, true })
        {
            var off = new List<double>();
            var on = new List<double>();
            var ratios = new List<double>();
            long heldMax = 0, shownMax = 0;
            int heldCountMax = 0;
            for (int i = 0; i < WarmUp + Pairs; i++)
            {
                // Alternate which goes first, so a drift in the machine's load falls on both alike.
                bool onFirst = i % 2 == 1;
                var a = Round(repo, server, prefetch: onFirst, cached);
                var b = Round(repo, server, prefetch: !onFirst, cached);
                var (withPrefetch, without) = onFirst ? (a, b) : (b, a);
                if (i < WarmUp) continue;
                off.AddRange(without.Frames);
                on.AddRange(withPrefetch.Frames);
                ratios.Add(Figures.Median(withPrefetch.Frames) / Figures.Median(without.Frames));
                heldMax = Math.Max(heldMax, withPrefetch.HeldBytes);
                shownMax = Math.Max(shownMax, withPrefetch.ShownBytes);
                heldCountMax = Math.Max(heldCountMax, withPrefetch.HeldCount);
            }
            string what = cached ? "pictures already on the device" : "pictures not yet downloaded";
            Console.WriteLine($"swipe to the new picture on screen, {what} ({Pairs} pairs of rounds of {Swipes} swipes after {WarmUp} warm-up pairs, paced 60 frames/s):");
            Console.WriteLine($"  without prefetch: median {Figures.Median(off):0.#} frames (range {off.Min():0} to {off.Max():0})");
            Console.WriteLine($"  with prefetch:    median {Figures.Median(on):0.#} frames (range {on.Min():0} to {on.Max():0})");
            Console.WriteLine($"  median ratio with/without over the pairs: {Figures.Median(ratios):0.00} (target: the next frame, 1 frame: {(on.Max() <= 1 ? "met" : "NOT met")})");
            Console.WriteLine($"  held while a picture shows: the picture {shownMax / 1048576.0:0.0} MiB, the neighbours {heldMax / 1048576.0:0.0} MiB in {heldCountMax} textures (at most 2)");
        }
    }

    private readonly record struct Result(List<double> Frames, long HeldBytes, long ShownBytes, int HeldCount);

    private static Result Round(string repo, Uri server, bool prefetch, bool cached)
    {
        var root = Path.Combine(Path.GetTempPath(), "vitrine-prefetch-bench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        var world = AppWorlds.Create(new WorldOptions
        {
            AssetRoot = Path.Combine(repo, "assets"),
            DataDirectory = Path.Combine(root, "data"),
            PreferencesFile = Path.Combine(root, "preferences.json"),
        });
        try
        {
            if (cached)
            {
                var target = Path.Combine(root, "data", "Galeria");
                Directory.CreateDirectory(target);
                foreach (var f in Directory.GetFiles(Path.Combine(repo, "gallery", "Kestrawind", "Galeria"), "*.jpg"))
                    File.Copy(f, Path.Combine(target, Path.GetFileName(f)));
            }
            var pace = new Pace(world);
            world.Scenes.LoadSceneAsync(8, LoadSceneMode.Single);
            pace.Frames(5);
            var manager = GalleryManager.instance ?? throw new InvalidOperationException("the gallery scene did not start");
            var fetch = world.FindFirst<GalleryPrefetch>() ?? throw new InvalidOperationException("the gallery scene has no prefetch");
            manager.imageServer = server.ToString();
            fetch.prefetchNeighbours = prefetch;
            string? shown = null;
            manager.OnChangedImage += key => shown = key;

            manager.OpenImage("Galeria/01", true);
            pace.Until(() => shown == "Galeria/01");
            var frames = new List<double>();
            long held = 0, shownBytes = 0;
            int heldCount = 0;
            for (int s = 0; s < Swipes; s++)
            {
                pace.Frames((int)(LookSeconds * 60));
                held = Math.Max(held, fetch.HeldBytes);
                heldCount = Math.Max(heldCount, fetch.HeldCount);
                shownBytes = Math.Max(shownBytes, manager.image!.image!.Texture?.Pixels.Length ?? 0);
                string next = "Galeria/" + GalleryData.Number(s + 2);
                manager.LoadNext(); // what a swipe to the left calls
                frames.Add(pace.Until(() => shown == next));
            }
            return new Result(frames, held, shownBytes, heldCount);
        }
        finally
        {
            world.Shutdown();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Steps the world at a real 60 frames a second, as a window would.</summary>
    private sealed class Pace(World world)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private long _frames;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Step();
        }

        /// <summary>Steps until the condition holds after a frame; the frames it took.</summary>
        public int Until(Func<bool> done)
        {
            for (int n = 1; n <= 60 * 60; n++)
            {
                Step();
                if (done()) return n;
            }
            throw new TimeoutException("the gallery did not show the picture within a minute");
        }

        private void Step()
        {
            world.Step(Frame);
            _frames++;
            var wait = TimeSpan.FromSeconds(_frames * (double)Frame) - _clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
    }
}
