using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vitrine.ImageServer;

namespace Vitrine.Monkey;

/// <summary>
/// A moment the app is killed in: what it runs (replay events), from which scene, and the earliest and latest
/// kill (a replay's run goes as fast as it can and ends once settled: its kills fall within a whole run's length).
/// </summary>
internal sealed record KillMoment(string Name, int Scene, string Events, int EarliestMs, int LatestMs)
{
    public static readonly KillMoment[] All =
    [
        // The menu stores the chosen exhibit and its flags at each pick and each return.
        new("preferences", 0, """
            { "frame": 10, "type": "tapObject", "path": "Canvas/Title Area/Start" },
            { "frame": 30, "type": "tapObject", "path": "Canvas/Exhibits Area/List/Exhibits/Maleta" },
            { "frame": 60, "type": "back" },
            { "frame": 80, "type": "tapObject", "path": "Canvas/Exhibits Area/List/Exhibits/Necessaire" },
            { "frame": 110, "type": "back" },
            { "frame": 130, "type": "tapObject", "path": "Canvas/Exhibits Area/List/Exhibits/House/AR view" },
            { "frame": 160, "type": "back" }
            """, 150, 2500),
        // A picture downloaded (slowly: the server sends 2 MB/s) and written to the data folder.
        new("download", 8, """
            { "frame": 10, "type": "tapObject", "path": "List Canvas/List Area/Safe Area/Scroll View/Viewport/Content/Page 1/Gallery Item" },
            { "frame": 12, "type": "waitIdle" }
            """, 200, 2500),
        // The house's first load writes its processed form into the model cache.
        new("model cache", 5, "", 150, 2000),
        // The clip on poster 2 plays through an ffmpeg child.
        new("clip", 6, """
            { "frame": 5, "type": "devicePose", "position": [1.4, 1.6, 2.0], "rotation": [60, 0, 0] }
            """, 150, 3000),
    ];
}

/// <summary>
/// Kills the app outright (SIGKILL) at random moments of each <see cref="KillMoment"/>, then checks what it left:
/// the preference file parses, every picture and processed model form on disk is whole (byte for byte what a run
/// that was not killed writes), no ffmpeg it started outlives it by more than a moment, and the next start on the
/// same data folder runs without an error line.
/// </summary>
internal static class Kills
{
    public static async Task<int> Run(int kills, int seed, string? only, string? gallery, TextWriter log)
    {
        await using var server = await ImageServerHost.StartAsync(gallery ?? MonkeyCommand.FindGallery());
        int failed = 0;
        foreach (var moment in KillMoment.All.Where(m => only == null || m.Name == only))
        {
            var problems = await RunMoment(moment, kills, seed, server, log);
            foreach (var p in problems.Take(10)) log.WriteLine("  FAULT: " + p);
            if (problems.Count > 0) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    public static async Task<List<string>> RunMoment(KillMoment moment, int kills, int seed, ImageServerHost server, TextWriter log)
    {
        var root = Directory.CreateTempSubdirectory("vitrine-kills-");
        var problems = new List<string>();
        var clock = Stopwatch.StartNew();
        try
        {
            var replay = Path.Combine(root.FullName, "replay.json");
            File.WriteAllText(replay, $$"""{ "events": [ {{moment.Events}} ] }""");
            // What whole files look like: a run of the same replay that nobody kills. A run that plays a replay ends
            // once the app has settled after it (as fast as it can go), so its length sets when the kills fall.
            var reference = Path.Combine(root.FullName, "reference");
            bool replays = moment.Events.Length > 0;
            Slow(moment, server);
            var timer = Stopwatch.StartNew();
            var (code, _) = await RunToEnd(moment, reference, replays ? replay : null, server, replays ? null : 400);
            int length = (int)timer.ElapsedMilliseconds;
            server.Faults.Clear();
            if (code != 0) problems.Add($"the run that is not killed ended with {code}");
            var whole = Snapshot(reference);
            var (earliest, latest) = replays ? (Math.Min(moment.EarliestMs, length / 2), Math.Max(length, moment.EarliestMs + 1)) : (moment.EarliestMs, moment.LatestMs);
            log.WriteLine($"{moment.Name}: a whole run takes {length} ms; kills from {earliest} to {latest} ms after the start");

            var random = new Random(seed);
            int ffmpegSeen = 0;
            for (int i = 0; i < kills; i++)
            {
                var data = Path.Combine(root.FullName, "data");
                // Half the kills on a fresh folder (the first write), half on what the last kill left.
                if (i % 2 == 0 && Directory.Exists(data)) Directory.Delete(data, recursive: true);
                Slow(moment, server);
                using var app = Start(moment, data, replay, server, frames: null);
                await Task.Delay(random.Next(earliest, latest));
                var children = Leftovers.ChildProcesses(app.Id).Where(c => c.Name == "ffmpeg").Select(c => c.Pid).ToList();
                ffmpegSeen += children.Count;
                int killed = app.Id;
                app.Kill(); // SIGKILL
                await app.WaitForExitAsync();
                server.Faults.Clear();

                // A decoder dies at its next write into the pipe nobody reads: a frame later, give or take.
                await Task.Delay(300);
                foreach (var pid in children.Where(IsRunning)) problems.Add($"kill {i}: ffmpeg {pid} still runs 300 ms after the app was killed");
                problems.AddRange(CheckFiles(data, whole).Select(p => $"kill {i}: {p}"));

                var (next, errors) = await RunToEnd(moment, data, null, server, 30);
                if (next != 0) problems.Add($"kill {i}: the next start ended with {next}: {errors}");
                problems.AddRange(CheckFiles(data, whole).Select(p => $"kill {i}, after the next start: {p}"));
                // The next start's own writes may be cut short by its end too; what the killed run left must be gone.
                foreach (var left in UnfinishedWrites(data).Where(f => f.Contains($".{killed}-", StringComparison.Ordinal)))
                    problems.Add($"kill {i}: the next start left the killed run's unfinished write '{left}'");
            }
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{moment.Name}: {kills} kills in {clock.Elapsed.TotalSeconds:0} s ({ffmpegSeen} ffmpeg processes running at the kills): {problems.Count} fault(s)"));
        }
        finally
        {
            try { root.Delete(recursive: true); }
            catch (IOException) { }
        }
        return problems;
    }

    /// <summary>Every file a run leaves that must be whole, by its path in the data folder: the pictures and the processed models.</summary>
    private static Dictionary<string, byte[]> Snapshot(string data)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(data)) return files;
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(data, file);
            if (relative.EndsWith(".jpg", StringComparison.Ordinal) || relative.StartsWith(Path.Combine("cache", "models"), StringComparison.Ordinal))
                files[relative] = File.ReadAllBytes(file);
        }
        return files;
    }

    private static IEnumerable<string> CheckFiles(string data, Dictionary<string, byte[]> whole)
    {
        var prefs = Path.Combine(data, "preferences.json");
        if (File.Exists(prefs))
        {
            string? problem = null;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
                if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "is not a JSON object";
            }
            catch (JsonException e) { problem = e.Message; }
            if (problem != null) yield return $"the preference file does not parse: {problem}";
        }
        foreach (var (relative, bytes) in Snapshot(data))
        {
            if (relative.EndsWith(Vitrine.Engine.AtomicFile.TemporarySuffix, StringComparison.Ordinal)) continue; // never read as the file itself
            if (!whole.TryGetValue(relative, out var expected)) yield return $"'{relative}' is not a file a whole run writes";
            else if (!bytes.AsSpan().SequenceEqual(expected)) yield return $"'{relative}' differs from what a whole run writes ({bytes.Length} bytes, whole {expected.Length})";
        }
    }

    /// <summary>Downloads go slowly (2 MB/s), so a kill can fall while a picture is being written.</summary>
    private static void Slow(KillMoment moment, ImageServerHost server)
    {
        if (moment.Name != "download") return;
        server.Faults.Body = BodyFault.Slow;
        server.Faults.BytesPerSecond = 2_000_000;
    }

    /// <summary>Temporary files of writes a kill cut short, which the next start clears away.</summary>
    public static IEnumerable<string> UnfinishedWrites(string data) => Directory.Exists(data)
        ? Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).Where(f => f.EndsWith(Vitrine.Engine.AtomicFile.TemporarySuffix, StringComparison.Ordinal) || f.EndsWith(".tmp", StringComparison.Ordinal)).Select(f => Path.GetRelativePath(data, f))
        : [];

    /// <summary>Starts the app headless on a scene with a data folder, running in real time until killed (or for some frames).</summary>
    public static Process StartApp(int scene, string data, int? frames) => Start(new KillMoment("", scene, "", 0, 0), data, null, null, frames);


    private static bool IsRunning(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)] != 'Z';
        }
        catch (IOException) { return false; }
    }

    private static async Task<(int Code, string Errors)> RunToEnd(KillMoment moment, string data, string? replay, ImageServerHost server, int? frames)
    {
        using var app = Start(moment, data, replay, server, frames, drain: false);
        var errors = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        await app.WaitForExitAsync();
        var text = await errors;
        return (app.ExitCode, string.Join(" | ", text.Split('\n').Where(l => l.Contains("[error]", StringComparison.Ordinal)).Take(3)));
    }

    private static Process Start(KillMoment moment, string data, string? replay, ImageServerHost? server, int? frames, bool drain = true)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vitrine.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { dll, "--headless", "--fail-on-error", "--scene", moment.Scene.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--log-file", Path.Combine(data, "..", "vitrine.log") } };
        if (replay != null) { start.ArgumentList.Add("--replay"); start.ArgumentList.Add(replay); }
        if (frames is int n) { start.ArgumentList.Add("--frames"); start.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture)); }
        if (server != null) start.Environment[Vitrine.App.AppOptions.ImageServerVariable] = server.BaseAddress.ToString();
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var process = Process.Start(start)!;
        if (drain)
        {
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
        }
        return process;
    }
}
