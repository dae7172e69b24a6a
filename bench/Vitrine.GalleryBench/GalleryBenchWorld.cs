using System.Diagnostics;
using Vitrine.App;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.GalleryBench;

/// <summary>The shipped gallery scene in a headless world on the repository's assets, with a temporary data folder.</summary>
public sealed class GalleryBenchWorld : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vitrine-gallery-bench-" + Environment.ProcessId);
    private readonly World _world;
    private bool _changed;

    public GalleryBenchWorld(string repo)
    {
        _world = AppWorlds.Create(new WorldOptions
        {
            AssetRoot = Path.Combine(repo, "assets"),
            DataDirectory = Path.Combine(_root, "data"),
            PreferencesFile = Path.Combine(_root, "preferences.json"),
        });
        _world.Scenes.LoadSceneAsync(8, LoadSceneMode.Single);
        for (int i = 0; i < 5; i++) _world.Step(Frame);
        Manager.OnChangedImage += _ => _changed = true;
    }

    private GalleryManager Manager => GalleryManager.instance ?? throw new InvalidOperationException("the gallery scene did not start");

    public double ScreenBytes => _world.Screen.Width * (double)_world.Screen.Height * 4;

    /// <summary>Puts a file into the cache, as a finished download would.</summary>
    public void Cache(string relative, string source)
    {
        var target = Path.Combine(_world.Options.DataDirectory, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(source, target, overwrite: true);
    }

    /// <summary>Opens a cached image and steps until it is on screen, then goes back to the list.</summary>
    public void OpenCached(string key)
    {
        _changed = false;
        Manager.OpenImage(key, true);
        StepUntil(() => _changed);
        Manager.CloseImage();
        _world.Step(Frame);
    }

    /// <summary>Whether decodes walk a JPEG's DC values (on by default).</summary>
    public bool CheckDcValues
    {
        set => _world.Images.CheckDcValues = value;
    }

    public void DecodeOnly(string file, float scale)
    {
        var op = _world.Images.DecodeFile(file, (_, _) => scale);
        StepUntil(() => op.IsDone);
        op.Texture?.Release();
    }

    public void Download(string url)
    {
        var request = _world.Web.Get(url);
        StepUntil(() => request.IsDone);
        if (!request.Succeeded) throw new InvalidOperationException(request.Error);
        request.Release();
    }

    /// <summary>Managed bytes allocated by one open (pool emptied first) and the picture's bytes held on screen.</summary>
    public (long Allocated, long Held) OpenMemory(string key)
    {
        PixelBufferPool.Trim();
        GC.Collect();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        _changed = false;
        Manager.OpenImage(key, true);
        StepUntil(() => _changed);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        long held = Manager.image!.image!.Texture!.Pixels.Length;
        return (allocated, held);
    }

    /// <summary>Frame times (ms), paced at 60 a second, from asking for the full detail until it is on screen and a few frames on.</summary>
    public List<double> FramesWhileDecoding(string key)
    {
        _changed = false;
        Manager.OpenImage(key, true);
        StepUntil(() => _changed);
        var view = Manager.image!;
        var slider = _world.FindFirst<Zoom>()!.slider!;
        var times = new List<double>();
        var clock = new Stopwatch();
        slider.Value = 1f; // full size: the detail decode starts
        int after = 0;
        var pace = Stopwatch.StartNew();
        for (int frame = 1; after < 10 && frame < 600; frame++)
        {
            clock.Restart();
            _world.Step(Frame);
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (view.image!.Texture!.Width == (int)view.imageWidth) after++;
            var wait = TimeSpan.FromSeconds(frame * (double)Frame) - pace.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return times;
    }

    private void StepUntil(Func<bool> done)
    {
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the gallery did not finish");
            _world.Step(Frame);
            if (!done() && !_world.Background.IsIdle) _world.Background.WaitForPost(TimeSpan.FromMilliseconds(20));
        }
    }

    public void Dispose()
    {
        _world.Shutdown();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
