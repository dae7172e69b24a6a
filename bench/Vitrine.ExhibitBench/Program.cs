using System.Diagnostics;
using System.Globalization;
using Vitrine.ExhibitBench;

// The exhibits' figures: each model's first load and a second copy (time and bytes), and the house standing in
// the room drawn by Vitrine against a bare Raylib-cs loop drawing the same picture, vsync off. The two loops
// run in paired fresh processes with the same allocator settings; the median of the pairs' ratios is reported.
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Vitrine.ExhibitBench [-- --pairs N --frames N --warmup N --shots DIR]
var inv = CultureInfo.InvariantCulture;
int warmup = 600, frames = 1000, pairs = 7, loads = 7;
string? mode = null, shots = null;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--mode": mode = Next(); break;
        case "--frames": frames = int.Parse(Next(), inv); break;
        case "--warmup": warmup = int.Parse(Next(), inv); break;
        case "--pairs": pairs = int.Parse(Next(), inv); break;
        case "--shots": shots = Next(); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

if (mode is "bare" or "vitrine")
{
    string? shot = shots != null ? Path.Combine(shots, $"exhibit-bench-{mode}.png") : null;
    if (shots != null) Directory.CreateDirectory(shots);
    var ms = mode == "bare" ? BareLoop.Run(warmup, frames, shot) : VitrineLoop.Run(warmup, frames, shot);
    Console.WriteLine("FRAMES " + (1000.0 / ms.Average()).ToString("0.0", inv) + " " + Figures.Median(ms).ToString("0.000", inv));
    return 0;
}

if (mode == "loads")
{
    LoadFigures.Reloads(loads);
    return 0;
}
LoadFigures.Run(loads);
Console.WriteLine();
if (RunChild("loads", echo: true) == null) return 1;
Console.WriteLine();

var ratios = new List<double>();
var bareFps = new List<double>();
var vitrineFps = new List<double>();
string alloc = "?";
string? drawn = null;
for (int pair = 0; pair < pairs; pair++)
{
    // Alternate which goes first, so neither always meets a warmer machine.
    var order = pair % 2 == 0 ? new[] { "bare", "vitrine" } : new[] { "vitrine", "bare" };
    var fps = new Dictionary<string, double>();
    foreach (var m in order)
    {
        var r = RunChild(m);
        if (r == null) return 1;
        fps[m] = r.Value.Fps;
        if (r.Value.Alloc != null) alloc = r.Value.Alloc;
        if (drawn != null && r.Value.Size != drawn)
        {
            Console.Error.WriteLine($"the {m} loop drew {r.Value.Size}, the other {drawn}: the figures would not compare the same pixels");
            return 1;
        }
        drawn = r.Value.Size;
    }
    bareFps.Add(fps["bare"]);
    vitrineFps.Add(fps["vitrine"]);
    ratios.Add(fps["vitrine"] / fps["bare"]);
}
Console.WriteLine($"House in the room: both loops drew {drawn} (framebuffer), vsync off, {warmup} warm-up + {frames} measured frames, {pairs} pairs of fresh processes, GLIBC_TUNABLES={BenchChild.AllocatorSettings}, LP_NUM_THREADS=4");
Console.WriteLine("pair   bare fps   vitrine fps   ratio");
for (int i = 0; i < ratios.Count; i++)
    Console.WriteLine(string.Format(inv, "{0,4} {1,10:0.0} {2,13:0.0} {3,7:0.00}", i + 1, bareFps[i], vitrineFps[i], ratios[i]));
double median = Figures.Median(ratios);
Console.WriteLine(string.Format(inv, "median ratio vitrine/bare fps: {0:0.00} (range {1:0.00} to {2:0.00}; target at least 0.90: {3}); Vitrine's steady frames allocate {4} bytes",
    median, ratios.Min(), ratios.Max(), median >= 0.9 ? "met" : "NOT met", alloc));
return 0;

(double Fps, string? Alloc, string Size)? RunChild(string m, bool echo = false)
{
    var psi = BenchChild.Of(typeof(RoomScene).Assembly, ["--mode", m, "--frames", frames.ToString(inv), "--warmup", warmup.ToString(inv)]);
    // Mesa's software renderer takes as many threads as there are cores; give both loops the same few, so the
    // figure depends less on what else the machine is doing.
    psi.Environment["LP_NUM_THREADS"] = "4";
    if (shots != null) { psi.ArgumentList.Add("--shots"); psi.ArgumentList.Add(shots); }
    using var p = Process.Start(psi)!;
    double? fps = null;
    string? alloc = null, size = null, line;
    while ((line = p.StandardOutput.ReadLine()) != null)
    {
        if (echo) Console.WriteLine(line);
        else if (line.StartsWith("FRAMES ", StringComparison.Ordinal)) fps = double.Parse(line.Split(' ')[1], inv);
        else if (line.StartsWith("ALLOC ", StringComparison.Ordinal)) alloc = line[6..];
        else if (line.StartsWith("SIZE ", StringComparison.Ordinal)) size = line[5..];
    }
    p.WaitForExit();
    if (echo && p.ExitCode == 0) return (0, null, "");
    if (p.ExitCode != 0 || fps == null || size == null) { Console.Error.WriteLine($"the {m} loop failed (exit code {p.ExitCode})"); return null; }
    return (fps.Value, alloc, size);
}
