using Vitrine.ImageServer;

namespace Vitrine.Monkey.Tests;

/// <summary>
/// Short versions of the soak runs, as CI runs them: the monkey over every shipped scene with fixed seeds, a
/// hundred round trips of each flow, and about a minute of kills. They count this process's ffmpeg children,
/// so they run one after another (the class is one collection).
/// </summary>
public sealed class SoakTests : IAsyncLifetime
{
    private ImageServerHost _server = null!;
    private readonly DirectoryInfo _work = Directory.CreateTempSubdirectory("vitrine-soak-tests-");

    public async Task InitializeAsync() => _server = await ImageServerHost.StartAsync(MonkeyCommand.FindGallery());

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _work.Delete(recursive: true);
    }

    [Fact]
    public void Monkey_sessions_from_every_scene_leave_no_error_and_nothing_of_the_scenes_that_are_gone()
    {
        var runner = new SessionRunner(_server, _work.FullName);
        var failures = new List<string>();
        int events = 0;
        for (int seed = 1; seed <= SessionPlan.Starts.Length; seed++)
        {
            var result = runner.Run(SessionPlan.For(seed, 200));
            events += result.Events;
            if (result.Failed) failures.Add($"seed {seed}: {string.Join("; ", result.Errors.Concat(result.Leftovers).Take(3))}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(200 * SessionPlan.Starts.Length, events);
    }

    [Fact]
    public void A_session_written_down_plays_again_through_the_host_as_a_replay_file()
    {
        var runner = new SessionRunner(_server, _work.FullName);
        var plan = SessionPlan.For(9, 60); // the house in the floor flow
        var session = runner.Run(plan);
        Assert.False(session.Failed, string.Join("; ", session.Errors.Concat(session.Leftovers)));
        Assert.InRange(session.Recorded.Count, 30, 120); // a pause writes no event, two fingers write two

        var file = Shrinker.Write(Path.Combine(_work.FullName, "session.json"), "a monkey session", session.Recorded);
        var again = runner.Replay(plan, file, Shrinker.LastFrame(session.Recorded) + 30);
        Assert.False(again.Failed, string.Join("; ", again.Errors.Concat(again.Leftovers)));
        Assert.Equal(session.Visited, again.Visited);
    }

    [Fact]
    public void Shrinking_keeps_the_events_the_failure_needs()
    {
        var events = Enumerable.Range(0, 40).Select(i => $"e{i}").ToList();
        var shrunk = Shrinker.Shrink(events, e => e.Contains("e7") && e.Contains("e31"), budget: 200, TextWriter.Null);
        Assert.Equal(["e7", "e31"], shrunk);
    }

    [Theory]
    [InlineData("floor")]
    [InlineData("AR view")]
    [InlineData("3D view")]
    [InlineData("posters")]
    [InlineData("gallery")]
    public void A_hundred_round_trips_of_a_flow_come_back_to_the_footprint_they_started_from(string flow)
    {
        var outcome = RoundTrips.RunFlow(Flow.All.Single(f => f.Name == flow), 100, _server.BaseAddress.ToString());
        Assert.True(outcome.Problems.Count == 0, $"{outcome.Start}\n{outcome.End}\n{string.Join("\n", outcome.Problems)}");
    }

    [Fact]
    public async Task A_model_form_cut_short_by_a_kill_is_cleared_by_the_next_start()
    {
        var data = Path.Combine(_work.FullName, "kill-model");
        using (var app = Kills.StartApp(5, data, frames: null)) // the view scene reads the house and writes its form
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!Kills.UnfinishedWrites(data).Any() && !app.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(1);
            app.Kill(); // SIGKILL while the form is being written
            await app.WaitForExitAsync();
        }
        Assert.NotEmpty(Kills.UnfinishedWrites(data));

        using (var next = Kills.StartApp(0, data, frames: 5))
        {
            await next.WaitForExitAsync();
            Assert.Equal(0, next.ExitCode);
        }
        Assert.Empty(Kills.UnfinishedWrites(data));
    }

    [Fact]
    public async Task Killed_at_random_moments_the_app_leaves_whole_files_no_decoder_and_starts_again()
    {
        var problems = new List<string>();
        foreach (var moment in KillMoment.All)
            problems.AddRange(await Kills.RunMoment(moment, 5, 28, _server, TextWriter.Null));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
