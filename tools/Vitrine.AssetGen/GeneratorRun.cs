using System.Diagnostics;

namespace Vitrine.AssetGen;

/// <summary>Runs a set of generators into one output, in parallel, and reports each one's outcome.</summary>
public static class GeneratorRun
{
    /// <summary>Runs them; false if any failed (a skipped one is a warning, not a failure).</summary>
    public static bool Run(IEnumerable<IAssetGenerator> generators, GeneratorOutput output, TextWriter log)
    {
        int failures = 0;
        Parallel.ForEach(generators, generator =>
        {
            var watch = Stopwatch.StartNew();
            try
            {
                generator.Generate(output);
                lock (log) log.WriteLine($"{generator.Name}: done in {watch.Elapsed.TotalSeconds:0.0} s");
            }
            catch (GeneratorSkippedException skipped)
            {
                if (skipped.NeededProgram != null) output.RecordNeeded(skipped.NeededProgram);
                lock (log) log.WriteLine($"warning: {generator.Name} skipped: {skipped.Message}");
            }
            catch (Exception e)
            {
                Interlocked.Increment(ref failures);
                lock (log) log.WriteLine($"error: {generator.Name} failed: {e}");
            }
        });
        return failures == 0;
    }
}
