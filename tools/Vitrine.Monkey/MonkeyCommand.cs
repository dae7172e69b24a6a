/*
 * Plays seeded monkey sessions one after another against a single image server and turns failures
 * into replay files. Run holds the server, the runner and the totals; for each seed it gets a plan
 * from SessionPlan.For, has SessionRunner play it, and hands a failed result to Report. Report
 * saves the recorded events, checks that they alone fail with the same signature, and only then
 * lets Shrinker reduce them. Sessions must not overlap, because each one sets its faults on the
 * shared server and clears them when it ends.
 */
using System.Diagnostics;
using System.Globalization;
using Vitrine.ImageServer;

namespace Vitrine.Monkey;

/// <summary>
/// The monkey's run: sessions of a number of events each, seeds counted up from the first, until the total is
/// played; a summary line per session, the figures at the end. A failing session is replayed from its recorded
/// events, shrunk, and written as a replay file, with the commands that play it again.
/// </summary>
internal static class MonkeyCommand
{
    /// <summary>
    /// Returns 0 when no session failed, otherwise 1. perSession must be above zero, or played
    /// would never reach total.
    /// </summary>
    public static async Task<int> Run(int total, int perSession, int firstSeed, string outDir, int shrinkBudget, string? gallery, TextWriter log)
    {
        Directory.CreateDirectory(outDir);
        gallery ??= FindGallery();
        await using var server = await ImageServerHost.StartAsync(gallery);
        var runner = new SessionRunner(server, Directory.CreateTempSubdirectory("vitrine-monkey-run-").FullName);
        var clock = Stopwatch.StartNew();
        int played = 0, sessions = 0, failures = 0;
        var visits = new int[13];
        long frames = 0;
        log.WriteLine($"Monkey: {total} events, {perSession} a session, seeds from {firstSeed}; image server on {server.BaseAddress} serving '{gallery}'");
        for (int seed = firstSeed; played < total; seed++)
        {
            // The last session gets only what remains: 1000 events at 300 a session give 300, 300,
            // 300 and 100.
            var plan = SessionPlan.For(seed, Math.Min(perSession, total - played));
            var result = runner.Run(plan);
            // Counts the gestures really played, so what a session cut short leaves out is made up
            // under later seeds.
            played += result.Events;
            frames += result.Frames;
            sessions++;
            // Visited is a set, so a scene loaded twice in one session counts once.
            foreach (var scene in result.Visited) if (scene < visits.Length) visits[scene]++;
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seed {seed}: scene {plan.Scene}{(plan.AddScene is int a ? $"+{a}" : "")}, permissions {plan.Permissions}, server {plan.Fault}: {result.Events} events, {result.Frames} frames, scenes {string.Join(',', result.Visited)}, {(result.Failed ? "FAILED" : "ok")}"));
            if (!result.Failed) continue;
            failures++;
            Report(result, runner, outDir, shrinkBudget, log);
        }
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Monkey done: {played} events in {sessions} sessions, {frames} frames, {clock.Elapsed.TotalSeconds:0} s: {failures} failing session(s)"));
        log.WriteLine($"Sessions that loaded each scene (0 to 12): {string.Join(' ', visits)}; image requests {server.TotalRequests}");
        return failures == 0 ? 0 : 1;
    }

    private static void Report(SessionResult result, SessionRunner runner, string outDir, int shrinkBudget, TextWriter log)
    {
        var plan = result.Plan;
        foreach (var line in result.Errors.Take(5)) log.WriteLine("  error: " + line);
        foreach (var line in result.Leftovers.Take(5)) log.WriteLine("  left over: " + line);
        // Written before any replay, so the whole recording is kept even if the check below fails.
        var full = Shrinker.Write(Path.Combine(outDir, $"monkey-{plan.Seed}.json"), $"Monkey seed {plan.Seed}: {result.Signature}", result.Recorded);
        log.WriteLine($"  again: dotnet run --project tools/Vitrine.Monkey -- --seed {plan.Seed} --events {plan.Events} --per-session {plan.Events}");
        // Comparing signatures keeps shrinking from drifting to a different failure; digits are
        // masked in them, so "3 object(s)" matches "5 object(s)".
        bool Fails(List<string> events)
        {
            var file = Shrinker.Write(Path.Combine(outDir, $"monkey-{plan.Seed}-try.json"), "", events);
            // Runs 30 frames past the last event, so its effects can show: a last event on frame
            // 410 gives 440.
            var again = runner.Replay(plan, file, Shrinker.LastFrame(events) + 30);
            return again.Failed && again.Signature == result.Signature;
        }
        if (!Fails(result.Recorded))
        {
            log.WriteLine($"  the recorded events alone do not fail the same way (timing of background work): kept whole in {full}");
            return;
        }
        var shrunk = Shrinker.Shrink(result.Recorded, Fails, shrinkBudget, log);
        var file = Shrinker.Write(Path.Combine(outDir, $"monkey-{plan.Seed}-shrunk.json"), $"Monkey seed {plan.Seed}, shrunk: {result.Signature}", shrunk);
        File.Delete(Path.Combine(outDir, $"monkey-{plan.Seed}-try.json"));
        log.WriteLine($"  shrunk to {shrunk.Count} of {result.Recorded.Count} events: {file}");
        log.WriteLine($"  replay: dotnet run --project src/Vitrine.Desktop -- {string.Join(' ', plan.HostArguments())} --replay {file} --frames {Shrinker.LastFrame(shrunk) + 30}");
    }

    /// <summary>The generated gallery pictures the build writes into the repository's gallery/ folder.</summary>
    public static string FindGallery()
    {
        // Climbs from the program's folder to the root, passing over a gallery folder that lacks
        // Kestrawind.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "gallery");
            if (Directory.Exists(Path.Combine(candidate, "Kestrawind"))) return candidate;
        }
        throw new DirectoryNotFoundException("No gallery/ folder with the generated pictures above the tool: run the asset generator (dotnet run --project tools/Vitrine.AssetGen -- --only gallery).");
    }
}
