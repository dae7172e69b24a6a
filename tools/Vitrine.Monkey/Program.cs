using System.Globalization;
using Vitrine.Monkey;

// The soak tools. Modes:
//   (default) the seeded monkey: --events TOTAL --per-session N --seed FIRST --out DIR --shrink-budget RUNS [--gallery DIR]
//   --round-trips N [--flow NAME]: each flow from the menu and back, N times, the footprint measured at the start and the end
//   --kills N [--moment NAME] [--seed S]: the app killed outright N times in each risky moment, then started again
var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (int i = 0; i + 1 < args.Length; i += 2) options[args[i]] = args[i + 1];
int Int(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
var outDir = options.TryGetValue("--out", out var o) ? o : Path.Combine(Directory.GetCurrentDirectory(), "out", "monkey");

// The host's log lines go to its log files; the tool's own lines to the real console.
var console = Console.Out;
Console.SetOut(TextWriter.Null);
try
{
    if (options.ContainsKey("--round-trips"))
        return await RoundTrips.Run(Int("--round-trips", 1000), options.GetValueOrDefault("--gallery"), options.GetValueOrDefault("--flow"), console);
    if (options.ContainsKey("--kills"))
        return await Kills.Run(Int("--kills", 200), Int("--seed", 1), options.GetValueOrDefault("--moment"), options.GetValueOrDefault("--gallery"), console);
    return await MonkeyCommand.Run(Int("--events", 100_000), Int("--per-session", 200), Int("--seed", 1), outDir, Int("--shrink-budget", 80), options.GetValueOrDefault("--gallery"), console);
}
finally { Console.SetOut(console); }
