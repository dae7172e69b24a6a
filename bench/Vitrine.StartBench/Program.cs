using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Start-up: the published app's window run of one frame (process start to exit) against a bare Raylib-cs program
// that opens a window of the same size and flags (multisampled, as the app's), draws one frame and closes, both started by the same `dotnet` host, in
// pairs of fresh processes in alternating order; prints the medians and the median of the pairs' ratios with
// their range.
//   dotnet publish -c Release src/Vitrine.Desktop -o out/vitrine
//   dotnet publish -c Release bench/Vitrine.StartBench -o out/startbench
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet out/startbench/Vitrine.StartBench.dll --app out/vitrine/Vitrine.Desktop.dll [--pairs N]
// With --bare, it is the anchor itself.
var inv = CultureInfo.InvariantCulture;
// The app's window on the 1024-pixel virtual screen: 540x960 fitted to 85 % of its height.
const int Width = 489, Height = 870;

if (args.Contains("--bare"))
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    // The flags the app's window asks for (multisampling makes a software-rendered window slower to open).
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
    Raylib.InitWindow(Width, Height, "Vitrine start bench: bare");
    if (!Raylib.IsWindowReady()) return 2;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawText("bare", 20, 20, 40, Color.White);
    Raylib.EndDrawing();
    Raylib.CloseWindow();
    return 0;
}

string? app = null;
int pairs = 15;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--app": app = Path.GetFullPath(Next()); break;
        case "--pairs": pairs = int.Parse(Next(), inv); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
if (app == null || !File.Exists(app))
{
    Console.Error.WriteLine("--app names the published Vitrine.Desktop.dll (see the comment at the top of Program.cs)");
    return 2;
}

var data = Path.Combine(Path.GetTempPath(), "vitrine-start-bench-" + Environment.ProcessId);
var self = typeof(Program).Assembly.Location;
double Time(string dll, params string[] extra)
{
    var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    psi.ArgumentList.Add(dll);
    foreach (var a in extra) psi.ArgumentList.Add(a);
    var watch = Stopwatch.StartNew();
    using var p = Process.Start(psi)!;
    p.StandardOutput.ReadToEnd();
    p.StandardError.ReadToEnd();
    p.WaitForExit();
    double ms = watch.Elapsed.TotalMilliseconds;
    if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} ended with code {p.ExitCode}");
    return ms;
}
double App() => Time(app, "--frames", "1", "--data-dir", data);
double Bare() => Time(self, "--bare");

try
{
    // Warm-up: the files in the page cache, the host's own start.
    for (int i = 0; i < 3; i++) { App(); Bare(); }
    var ours = new List<double>();
    var theirs = new List<double>();
    var ratios = new List<double>();
    for (int i = 0; i < pairs; i++)
    {
        double a, b;
        if (i % 2 == 0) { a = App(); b = Bare(); }
        else { b = Bare(); a = App(); }
        ours.Add(a);
        theirs.Add(b);
        ratios.Add(a / b);
    }
    static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
    Console.WriteLine($"Start to a first drawn frame and exit, window {Width}x{Height} under the same dotnet host, {pairs} alternating pairs of fresh processes after 3 warm-up pairs:");
    Console.WriteLine(string.Format(inv, "vitrine {0:0} ms, bare Raylib-cs window {1:0} ms; median ratio {2:0.00} (range {3:0.00} to {4:0.00}; target at most 1.50: {5})",
        Median(ours), Median(theirs), Median(ratios), ratios.Min(), ratios.Max(), Median(ratios) <= 1.5 ? "met" : "NOT met"));
    return 0;
}
finally
{
    try { Directory.Delete(data, recursive: true); } catch (IOException) { }
}
