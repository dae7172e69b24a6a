using System.Diagnostics;
using Vitrine.Engine;
using Vitrine.Testing;
using Vitrine.VideoBench;

// The video player on the generated stopwatch clips (made first if missing). Each timed figure is paired with
// an anchor measured in the same run, alternating with it: the same ffmpeg run straight from this program with
// no player around it (starting the program, decoding to the first frame), or a bare copy of the same bytes.
// Runs warm up first; figures are medians. Run: dotnet run -c Release --project bench/Vitrine.VideoBench
const int WarmUp = 3;
const int Runs = 15;

foreach (var (clip, w, h) in new[] { ("Clock_720p", 1280, 720), ("Clock_1080p", 1920, 1080) })
{
    var path = TestClips.PathOf(clip);
    // The first prepare of a clip in a run also reads its facts with ffprobe; later ones (the figures below) do not.
    Console.WriteLine($"first prepare of {clip} in this run (with ffprobe), at {w}x{h}: {Players.PrepareToFirstFrame(path, w, h, 0) * 1000:0.0} ms");
    var pairs = Pairs(() => Players.PrepareToFirstFrame(path, w, h, 0), () => Anchor.FirstFrame(path, w, h, 0));
    Report($"prepare to first frame, {clip} at {w}x{h}", pairs);
    var resume = Pairs(() => Players.PrepareToFirstFrame(path, w, h, 12.5), () => Anchor.FirstFrame(path, w, h, 12.5));
    Report($"resume at 12.5 s (time set, then prepare), {clip} at {w}x{h}", resume);
    var seekAfter = Pairs(() => Players.PrepareThenSeek(path, w, h, 12.5), () => Anchor.FirstFrame(path, w, h, 12.5));
    Report($"resume at 12.5 s (prepare at 0, seek when ready), {clip} at {w}x{h}", seekAfter);
}

Console.WriteLine($"CPU of the world ticking in real time with no clip (the baseline of the figures below): {Players.CpuIdle(5):0.00} cores");
foreach (var (clip, w, h) in new[] { ("Clock_720p", 1280, 720), ("Clock_1080p", 1920, 1080), ("Clock_1080p", 640, 360) })
{
    var (cores, ffmpegCores) = Players.CpuWhilePlaying(TestClips.PathOf(clip), w, h, seconds: 5);
    Console.WriteLine($"CPU while playing {clip} at {w}x{h} for 5 s in real time: {cores:0.00} cores in all ({ffmpegCores:0.00} in ffmpeg)");
}

foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
{
    var (upload, copy) = Upload.PerFrame(w, h);
    Console.WriteLine($"main-thread hand-over of a {w}x{h} frame to its texture: median {upload * 1e6:0.00} us; a bare copy of the same bytes {copy * 1e6:0.0} us; ratio {upload / copy:0.000}");
}

foreach (var (clip, w, h) in new[] { ("Clock_720p", 1280, 720), ("Clock_1080p", 640, 360) })
{
    var bytes = Players.BytesPerFrame(TestClips.PathOf(clip), w, h);
    Console.WriteLine($"bytes allocated per frame while playing {clip} at {w}x{h} (all threads, steady state): {bytes:0.0}");
}

List<(double Measured, double Anchor)> Pairs(Func<double> measured, Func<double> anchor)
{
    for (int i = 0; i < WarmUp; i++) { measured(); anchor(); }
    var pairs = new List<(double, double)>();
    for (int i = 0; i < Runs; i++)
    {
        // Alternate which goes first, so a slow moment of the machine falls on both alike.
        if (i % 2 == 0) pairs.Add((measured(), anchor()));
        else { var a = anchor(); pairs.Add((measured(), a)); }
    }
    return pairs;
}

static void Report(string label, List<(double Measured, double Anchor)> pairs)
{
    Console.WriteLine($"{label}: median {Figures.Median(pairs.Select(p => p.Measured)) * 1000:0.0} ms; ffmpeg alone {Figures.Median(pairs.Select(p => p.Anchor)) * 1000:0.0} ms; median ratio {Figures.Median(pairs.Select(p => p.Measured / p.Anchor)):0.00}");
}
