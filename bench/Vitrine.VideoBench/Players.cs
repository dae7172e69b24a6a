using System.Diagnostics;
using System.Globalization;
using Vitrine.Engine;

namespace Vitrine.VideoBench;

/// <summary>Figures of a player in a world of its own.</summary>
internal static class Players
{
    private const float Frame = 1f / 60f;

    private static (World World, VideoPlayer Player) Make(string path, int width, int height, bool frameLocked)
    {
        var world = new World(new WorldOptions
        {
            AssetRoot = Path.GetTempPath(),
            PreferencesFile = Path.Combine(Path.GetTempPath(), "vitrine-videobench-prefs.json"),
            Video = new VideoOptions { FrameLocked = frameLocked },
        });
        var player = new SceneObject(world, "Screen").AddComponent<VideoPlayer>();
        player.Clip = new VideoClip(path);
        player.Width = width;
        player.Height = height;
        world.Step(Frame);
        return (world, player);
    }

    /// <summary>Seconds from Prepare to the first frame on the texture (the world stepped as a window would, not waiting).</summary>
    public static double PrepareToFirstFrame(string path, int width, int height, double at)
    {
        var (world, player) = Make(path, width, height, frameLocked: false);
        var watch = Stopwatch.StartNew();
        player.Time = at;
        player.Prepare();
        while (!player.IsPrepared) { world.Step(Frame); Thread.Sleep(0); }
        double elapsed = watch.Elapsed.TotalSeconds;
        world.Shutdown();
        return elapsed;
    }

    /// <summary>As the video content does by the letter: prepare at 0, then set the time once prepared, until that frame shows.</summary>
    public static double PrepareThenSeek(string path, int width, int height, double at)
    {
        var (world, player) = Make(path, width, height, frameLocked: false);
        long target = (long)Math.Floor(at * 30 + 1e-6);
        var watch = Stopwatch.StartNew();
        player.Prepare();
        while (!player.IsPrepared) { world.Step(Frame); Thread.Sleep(0); }
        player.Time = at;
        while (player.Frame != target) { world.Step(Frame); Thread.Sleep(0); }
        double elapsed = watch.Elapsed.TotalSeconds;
        world.Shutdown();
        return elapsed;
    }

    /// <summary>Cores busy (this program and its ffmpeg) while one clip plays in real time at 60 frames a second.</summary>
    public static (double All, double Ffmpeg) CpuWhilePlaying(string path, int width, int height, double seconds)
    {
        var (world, player) = Make(path, width, height, frameLocked: false);
        player.Play();
        while (!player.IsPlaying) world.Step(Frame);
        for (int i = 0; i < 60; i++) Tick(world);
        var self = Process.GetCurrentProcess();
        var cpu0 = self.TotalProcessorTime;
        double child0 = ChildCpuSeconds();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) Tick(world);
        double wall = watch.Elapsed.TotalSeconds;
        self.Refresh();
        double own = (self.TotalProcessorTime - cpu0).TotalSeconds;
        double child = ChildCpuSeconds() - child0;
        world.Shutdown();
        return ((own + child) / wall, child / wall);
    }

    /// <summary>Cores busy while a world with an idle player ticks in real time: the cost of the loop itself.</summary>
    public static double CpuIdle(double seconds)
    {
        var (world, _) = Make(Vitrine.Testing.TestClips.PathOf(), 640, 360, frameLocked: false);
        var self = Process.GetCurrentProcess();
        var cpu0 = self.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) Tick(world);
        self.Refresh();
        double own = (self.TotalProcessorTime - cpu0).TotalSeconds / watch.Elapsed.TotalSeconds;
        world.Shutdown();
        return own;
    }

    /// <summary>Bytes allocated by the whole program per frame of playback, after a warm-up.</summary>
    public static double BytesPerFrame(string path, int width, int height)
    {
        var (world, player) = Make(path, width, height, frameLocked: true);
        player.IsLooping = true;
        player.Play();
        for (int i = 0; i < 300; i++) world.Step(Frame);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        const int frames = 600;
        for (int i = 0; i < frames; i++) world.Step(Frame);
        long after = GC.GetTotalAllocatedBytes(precise: true);
        world.Shutdown();
        return (after - before) / (double)frames;
    }

    private static void Tick(World world)
    {
        var start = Stopwatch.GetTimestamp();
        world.Step(Frame);
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < Frame) Thread.Sleep(1);
    }

    /// <summary>CPU seconds of this program's ffmpeg children, from /proc.</summary>
    private static double ChildCpuSeconds()
    {
        double total = 0;
        foreach (var pid in Vitrine.Testing.TestClips.FfmpegChildren())
        {
            try
            {
                var stat = File.ReadAllText($"/proc/{pid}/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                total += (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0; // utime, stime in clock ticks
            }
            catch (IOException) { }
        }
        return total;
    }
}
