using System.Diagnostics;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// Every shipped replay stands alone: the built program, given nothing but <c>--headless --replay FILE
/// --fail-on-error</c> (and the user's folders in a temporary place, as a fresh machine has them), starts the
/// session the file describes, plays it, ends by itself once the app has settled, and logs no error.
/// </summary>
public sealed class ShippedReplayTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("vitrine-replays-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string> Replays()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedApp.Assets, "replays"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Replays))]
    public async Task A_shipped_replay_plays_clean_with_nothing_but_its_file(string name)
    {
        var dir = AppContext.BaseDirectory;
        var start = new ProcessStartInfo(Path.Combine(dir, "Vitrine.Desktop"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment =
            {
                ["XDG_STATE_HOME"] = Path.Combine(_home, "state"),
                ["XDG_CONFIG_HOME"] = Path.Combine(_home, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(_home, "data"),
            },
        };
        start.Environment.Remove(Vitrine.App.AppOptions.ImageServerVariable);
        foreach (var a in new[] { "--headless", "--replay", Path.Combine(ShippedApp.Assets, "replays", name), "--fail-on-error" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3)))
        {
            try { await p.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                p.Kill();
                Assert.Fail($"{name} did not end by itself");
            }
        }
        Assert.True(p.ExitCode == 0, $"{name}: exit {p.ExitCode}: {await stderr}");
        var log = File.ReadAllLines(Path.Combine(_home, "state", "vitrine", "vitrine.log"));
        Assert.Contains(log, l => l.Contains("played to its end and the app has settled", StringComparison.Ordinal));
        Assert.Matches(@"Ran \d+ frames: 0 errors, 0 warnings$", log[^1]);
    }
}
