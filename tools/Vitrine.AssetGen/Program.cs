using Vitrine.AssetGen;

// Usage: dotnet run --project tools/Vitrine.AssetGen -- [--out DIR] [--only NAME,NAME]
// Writes every generated asset under DIR (default: the repository root).
string? outDir = null;
string[]? only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries); break;
        case "--help":
            Console.WriteLine("vitrine-assetgen [--out DIR] [--only " + string.Join(',', Generators.All.Select(g => g.Name)) + "]");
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
var failures = 0;
Parallel.ForEach(chosen, generator =>
{
    var watch = System.Diagnostics.Stopwatch.StartNew();
    try
    {
        generator.Generate(output);
        Console.Error.WriteLine($"{generator.Name}: done in {watch.Elapsed.TotalSeconds:0.0} s");
    }
    catch (Exception e)
    {
        Interlocked.Increment(ref failures);
        Console.Error.WriteLine($"{generator.Name}: failed: {e}");
    }
});
return failures == 0 ? 0 : 1;
