using Vitrine.AssetGen;
using Vitrine.AssetGen.Stamp;

// Usage: dotnet run --project tools/Vitrine.AssetGen -- [--out DIR] [--only NAME,NAME] [--if-stale]
// Writes every generated asset under DIR (default: the repository root). With --if-stale (the build's way of
// calling it, on every build) the generator alone decides whether to run: it does nothing when the stamp under
// DIR holds the key of its current sources (GeneratorSources), every file it lists is there and no program a
// skipped family needed has appeared since. Otherwise it runs, one run at a time, and writes the stamp when
// everything succeeded.
string? outDir = null;
string[]? only = null;
bool ifStale = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries); break;
        case "--if-stale": ifStale = true; break;
        case "--help":
            Console.WriteLine("vitrine-assetgen [--out DIR] [--only " + string.Join(',', Generators.All.Select(g => g.Name)) + "] [--if-stale]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown option '{args[i]}' (see --help)");
            return 2;
    }
}

outDir ??= RepositoryRoot.Find(AppContext.BaseDirectory) ?? RepositoryRoot.Find(Environment.CurrentDirectory);
if (outDir is null)
{
    Console.Error.WriteLine("cannot find the repository root (Vitrine.sln); give --out DIR");
    return 2;
}
var unknown = only?.Where(n => Generators.All.All(g => g.Name != n)).ToList() ?? [];
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown generator(s): {string.Join(", ", unknown)}");
    return 2;
}

var output = new GeneratorOutput(outDir);
var chosen = Generators.All.Where(g => only is null || only.Contains(g.Name)).ToList();
if (!ifStale) return GeneratorRun.Run(chosen, output, Console.Error) ? 0 : 1;

// The sources are those of the repository this generator was built from (its fonts and catalogue are read there).
var stampKey = GeneratorSources.Key(RepositoryRoot.Find(AppContext.BaseDirectory) ?? output.Root);
// The common case, a build with nothing to make: answered without the lock and in silence.
if (GenerationStamp.IsFresh(output.Root, stampKey)) return 0;
using (GenerationLock.Take(output.Root, TimeSpan.FromMinutes(10)))
{
    // A run that held the lock before this one may have just made everything.
    if (GenerationStamp.IsFresh(output.Root, stampKey))
    {
        Console.Error.WriteLine("generated assets are up to date (made by another build meanwhile)");
        return 0;
    }
    var watch = System.Diagnostics.Stopwatch.StartNew();
    if (!GeneratorRun.Run(chosen, output, Console.Error)) return 1;
    GenerationStamp.Write(output, stampKey, output.Written, output.NeededPrograms);
    Console.Error.WriteLine($"generated assets written in {watch.Elapsed.TotalSeconds:0.0} s");
    return 0;
}
