using Vitrine.AssetGen;
using Vitrine.AssetGen.Stamp;

// Usage: dotnet run --project tools/Vitrine.AssetGen -- [--out DIR] [--only NAME,NAME] [--stamp KEY]
// Writes every generated asset under DIR (default: the repository root). With --stamp (the build's way of
// calling it) it runs only if the stamp under DIR does not already hold KEY with all its files present, one
// run at a time, and writes the stamp when everything succeeded.
string? outDir = null;
string[]? only = null;
string? stampKey = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries); break;
        case "--stamp" when i + 1 < args.Length: stampKey = args[++i]; break;
        case "--help":
            Console.WriteLine("vitrine-assetgen [--out DIR] [--only " + string.Join(',', Generators.All.Select(g => g.Name)) + "] [--stamp KEY]");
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
if (stampKey is null) return GeneratorRun.Run(chosen, output, Console.Error) ? 0 : 1;

using (GenerationLock.Take(output.Root, TimeSpan.FromMinutes(10)))
{
    // A run that held the lock before this one may have just made everything.
    if (GenerationStamp.IsFresh(output.Root, stampKey))
    {
        Console.Error.WriteLine("generated assets are up to date");
        return 0;
    }
    var watch = System.Diagnostics.Stopwatch.StartNew();
    if (!GeneratorRun.Run(chosen, output, Console.Error)) return 1;
    GenerationStamp.Write(output, stampKey, output.Written, output.NeededPrograms);
    Console.Error.WriteLine($"generated assets written in {watch.Elapsed.TotalSeconds:0.0} s");
    return 0;
}
