using System.Diagnostics;
using System.Globalization;
using Vitrine.RenderBench;

// Vitrine's renderer against a bare Raylib-cs loop drawing the same content, vsync off. Each loop runs in a
// fresh process of its own, with the same allocator settings; the two run in pairs, in alternating order, and
// the figure is the median of the pairs' ratios, so a slow moment of the machine weighs on one pair only.
//   dotnet run -c Release --project bench/Vitrine.RenderBench [-- --frames N --measured N --pairs N --shots DIR]
//   With --msaa the pairs are Vitrine without and with multisampling (the window's default), and the figure
//   is the cost of the smooth edges.
//   (under xvfb-run -a -s "-screen 0 1280x1024x24" on machines without a display)

var inv = CultureInfo.InvariantCulture;
int total = 5000, measured = 1500, pairs = 5;
string? mode = null, shots = null;
bool msaa = false;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--mode": mode = Next(); break;
        case "--frames": total = int.Parse(Next(), inv); break;
        case "--measured": measured = int.Parse(Next(), inv); break;
        case "--pairs": pairs = int.Parse(Next(), inv); break;
        case "--shots": shots = Next(); break;
        case "--msaa": msaa = true; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

if (mode != null)
{
    string? shot = shots != null ? Path.Combine(shots, $"bench-{mode}.png") : null;
    if (shots != null) Directory.CreateDirectory(shots);
    var result = mode switch
    {
        "bare" => BareLoop.Run(total, measured, shot),
        "vitrine" => VitrineLoop.Run(total, measured, shot),
        "vitrine-msaa" => VitrineLoop.Run(total, measured, shot, multisample: true),
        _ => throw new ArgumentException($"unknown mode {mode}"),
    };
    Console.WriteLine(result.ToLine());
    return 0;
}

Console.WriteLine($"Render bench: {BenchContent.Cubes} cubes, {BenchContent.Quads} textured quads, {BenchContent.Labels} text labels, " +
                  $"{BenchContent.WindowWidth}x{BenchContent.WindowHeight}, vsync off; each run {total} frames, {measured} measured once " +
                  $"the frame time settles; {pairs} pairs of fresh processes, GLIBC_TUNABLES={BenchChild.AllocatorSettings}");
// The anchor and the loop measured against it: the bare loop and Vitrine, or (--msaa) Vitrine without and with multisampling.
string anchor = msaa ? "vitrine" : "bare", subject = msaa ? "vitrine-msaa" : "vitrine";
Console.WriteLine($"pair  first        {anchor,12} fps  {subject,12} fps  ratio   settled at frame ({anchor}, {subject})");
var bare = new List<BenchResult>();
var vitrine = new List<BenchResult>();
var ratios = new List<double>();
for (int pair = 0; pair < pairs; pair++)
{
    // Alternating order, so neither loop always runs on a machine the other has just warmed.
    string[] order = pair % 2 == 0 ? [anchor, subject] : [subject, anchor];
    BenchResult? b = null, v = null;
    foreach (var m in order)
    {
        var r = RunChild(m);
        if (r == null) return 1;
        if (m == anchor) b = r; else v = r;
    }
    bare.Add(b!.Value);
    vitrine.Add(v!.Value);
    ratios.Add(v.Value.Fps / b.Value.Fps);
    static string At(BenchResult r) => r.Settled ? r.SettledAt.ToString(CultureInfo.InvariantCulture) : "never (last frames used)";
    Console.WriteLine(string.Format(inv, "{0,4}  {1,-12} {2,16:0.0} {3,16:0.0} {4,6:0.00}   {5}, {6}", pair + 1, order[0], b.Value.Fps, v.Value.Fps,
        ratios[^1], At(b.Value), At(v.Value)));
}

Console.WriteLine("loop          median of the runs: fps    median ms   p99 ms   process start to first frame ms");
foreach (var (name, runs) in new[] { (anchor, bare), (subject, vitrine) })
    Console.WriteLine(string.Format(inv, "{0,-13} {1,24:0.0} {2,12:0.000} {3,8:0.000} {4,12:0}", name, Figures.Median(runs.Select(r => r.Fps)),
        Figures.Median(runs.Select(r => r.MedianMs)), Figures.Median(runs.Select(r => r.P99Ms)), Figures.Median(runs.Select(r => r.FirstFrameMs))));
double ratio = Figures.Median(ratios);
if (msaa)
    Console.WriteLine(string.Format(inv, "median ratio with/without multisampling fps over {0} pairs: {1:0.00} (range {2:0.00} to {3:0.00}): smooth edges cost {4:0}% of the frame rate",
        pairs, ratio, ratios.Min(), ratios.Max(), (1 - ratio) * 100));
else
    Console.WriteLine(string.Format(inv, "median ratio vitrine/bare fps over {0} pairs: {1:0.00} (range {2:0.00} to {3:0.00}; target at least 0.80: {4})",
        pairs, ratio, ratios.Min(), ratios.Max(), ratio >= 0.8 ? "met" : "NOT met"));
return 0;

BenchResult? RunChild(string m)
{
    var psi = BenchChild.Of(typeof(BenchResult).Assembly, ["--mode", m, "--frames", total.ToString(inv), "--measured", measured.ToString(inv)]);
    if (shots != null) { psi.ArgumentList.Add("--shots"); psi.ArgumentList.Add(shots); }
    using var p = Process.Start(psi)!;
    BenchResult? found = null;
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
        if (BenchResult.TryParse(line, out var r)) found = r;
        else Console.WriteLine("      " + line);
    p.WaitForExit();
    if (p.ExitCode != 0 || found == null) Console.Error.WriteLine($"the {m} loop failed (exit code {p.ExitCode})");
    return found;
}
