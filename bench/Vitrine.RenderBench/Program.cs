using System.Diagnostics;
using System.Globalization;
using Vitrine.RenderBench;

// Vitrine's renderer against a bare Raylib-cs loop drawing the same content, vsync off. Each loop runs in a
// process of its own, so start-up time is measured from a fresh process for both.
//   dotnet run -c Release --project bench/Vitrine.RenderBench [-- --frames N --warmup N --rounds N --shots DIR]
//   (under xvfb-run -a -s "-screen 0 1280x1024x24" on machines without a display)

var inv = CultureInfo.InvariantCulture;
int warmup = 120, frames = 1000, rounds = 2;
string? mode = null, shots = null;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--mode": mode = Next(); break;
        case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--warmup": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--shots": shots = Next(); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

if (mode != null)
{
    string? shot = shots != null ? Path.Combine(shots, $"bench-{mode}.png") : null;
    if (shots != null) Directory.CreateDirectory(shots);
    var result = mode switch
    {
        "bare" => BareLoop.Run(warmup, frames, shot),
        "vitrine" => VitrineLoop.Run(warmup, frames, shot),
        _ => throw new ArgumentException($"unknown mode {mode}"),
    };
    Console.WriteLine(result.ToLine());
    return 0;
}

var results = new List<BenchResult>();
for (int round = 0; round < rounds; round++)
    foreach (var m in new[] { "bare", "vitrine" })
    {
        var r = RunChild(m);
        if (r == null) return 1;
        results.Add(r.Value);
    }

// Best round of each, so a stray stall of the machine does not decide the ratio.
BenchResult Best(string m) => results.Where(r => r.Mode == m).MaxBy(r => r.Fps);
var bare = Best("bare");
var vitrine = Best("vitrine");
Console.WriteLine($"Render bench: {BenchContent.Cubes} cubes, {BenchContent.Quads} textured quads, {BenchContent.Labels} text labels, " +
                  $"{BenchContent.WindowWidth}x{BenchContent.WindowHeight}, vsync off, {warmup} warm-up + {frames} measured frames, best of {rounds}");
Console.WriteLine("loop        fps    median ms   p99 ms   process start to first frame ms");
foreach (var r in new[] { bare, vitrine })
    Console.WriteLine(string.Format(inv, "{0,-8} {1,7:0.0} {2,10:0.000} {3,8:0.000} {4,12:0}", r.Mode, r.Fps, r.MedianMs, r.P99Ms, r.FirstFrameMs));
double ratio = vitrine.Fps / bare.Fps;
Console.WriteLine(string.Format(inv, "ratio vitrine/bare fps: {0:0.00} (target at least 0.80: {1})", ratio, ratio >= 0.8 ? "met" : "NOT met"));
return 0;

BenchResult? RunChild(string m)
{
    var self = Environment.ProcessPath!;
    var psi = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet")
    {
        psi.FileName = self;
        psi.ArgumentList.Add(typeof(BenchResult).Assembly.Location);
    }
    else psi.FileName = self;
    foreach (var a in new[] { "--mode", m, "--frames", frames.ToString(inv), "--warmup", warmup.ToString(inv) }) psi.ArgumentList.Add(a);
    if (shots != null) { psi.ArgumentList.Add("--shots"); psi.ArgumentList.Add(shots); }
    using var p = Process.Start(psi)!;
    BenchResult? found = null;
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
        if (BenchResult.TryParse(line, out var r)) found = r;
        else Console.WriteLine(line);
    p.WaitForExit();
    if (p.ExitCode != 0 || found == null) Console.Error.WriteLine($"the {m} loop failed (exit code {p.ExitCode})");
    return found;
}
