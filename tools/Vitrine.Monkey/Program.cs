using System.Globalization;
using Vitrine.Monkey;

// The soak tools. Modes:
//   (default) the seeded monkey: --events TOTAL --per-session N --seed FIRST --out DIR --shrink-budget RUNS
var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (int i = 0; i + 1 < args.Length; i += 2) options[args[i]] = args[i + 1];
int Int(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
var outDir = options.TryGetValue("--out", out var o) ? o : Path.Combine(Directory.GetCurrentDirectory(), "out", "monkey");

// The host's log lines go to its log files; the tool's own lines to the real console.
var console = Console.Out;
Console.SetOut(TextWriter.Null);
try
{
    return await MonkeyCommand.Run(Int("--events", 100_000), Int("--per-session", 200), Int("--seed", 1), outDir, Int("--shrink-budget", 80), console);
}
finally { Console.SetOut(console); }
