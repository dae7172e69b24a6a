using System.Globalization;
using Vitrine.Desktop;
using Vitrine.Desktop.Cli;
using Vitrine.ImageServer;

namespace Vitrine.Monkey;

/// <summary>How the image server misbehaves during a session.</summary>
internal enum ServerFault { None, NotFound, ServerError, Reset, WrongLength, Slow }

/// <summary>
/// One seeded session: where it starts (every shipped scene, the content scenes on top of the scene that loads
/// them), how permission requests are answered and how the image server fails, all from the seed.
/// </summary>
internal sealed record SessionPlan(int Seed, int Scene, int? AddScene, string Permissions, ServerFault Fault, int Events)
{
    /// <summary>The start of each session, in turn: every scene of the build list.</summary>
    public static readonly (int Scene, int? Add)[] Starts =
        [(0, null), (1, null), (1, 2), (1, 3), (1, 4), (5, null), (6, null), (7, null), (8, null), (1, 9), (1, 10), (1, 11), (7, 12), (0, null), (8, null)];

    private static readonly string[] Answers = ["grant", "grant", "grant", "ask", "camera=deny"];

    public static SessionPlan For(int seed, int events)
    {
        var start = Starts[(int)((uint)seed % Starts.Length)];
        var random = new Random(seed * 7919 + 17);
        var answers = Answers[random.Next(Answers.Length)];
        var fault = random.Next(2) == 0 ? ServerFault.None : (ServerFault)random.Next(1, 6);
        return new SessionPlan(seed, start.Scene, start.Add, answers, fault, events);
    }

    /// <summary>The host's command line for this session (without the replay or the paths).</summary>
    public List<string> HostArguments()
    {
        var args = new List<string> { "--headless", "--fail-on-error", "--scene", Scene.ToString(CultureInfo.InvariantCulture), "--permissions", Permissions };
        if (AddScene is int add) args.AddRange(["--add-scene", add.ToString(CultureInfo.InvariantCulture)]);
        return args;
    }

    /// <summary>Switches the server to this session's fault (on a few of the pictures, so some downloads work).</summary>
    public void ApplyTo(ServerFaults faults)
    {
        faults.Clear();
        var random = new Random(Seed * 31 + 5);
        var paths = Enumerable.Range(1, 12).Where(_ => random.Next(3) == 0).Select(i => $"/Kestrawind/Galeria/{i:00}.jpg").ToList();
        switch (Fault)
        {
            case ServerFault.NotFound:
            case ServerFault.ServerError:
                foreach (var p in paths) faults.ErrorStatus[p] = Fault == ServerFault.NotFound ? 404 : 500;
                break;
            case ServerFault.Reset:
            case ServerFault.WrongLength:
            case ServerFault.Slow:
                faults.Body = Fault switch { ServerFault.Reset => BodyFault.Reset, ServerFault.WrongLength => BodyFault.WrongLength, _ => BodyFault.Slow };
                faults.BodyFaultPaths = [.. paths];
                faults.AfterBytes = 1 + random.Next(200_000);
                faults.BytesPerSecond = 2_000_000;
                break;
        }
    }
}

/// <summary>What a session did and what went wrong in it.</summary>
internal sealed record SessionResult(SessionPlan Plan, int Code, int Frames, int Events, List<string> Errors, List<string> Leftovers, List<string> Recorded, IReadOnlyCollection<int> Visited)
{
    public bool Failed => Errors.Count > 0 || Leftovers.Count > 0 || Code is not (ExitCodes.Ok or ExitCodes.Failed);

    /// <summary>The first thing that went wrong, without what differs from run to run (numbers), to know a shrunk replay fails the same way.</summary>
    public string Signature => System.Text.RegularExpressions.Regex.Replace(Errors.Concat(Leftovers).FirstOrDefault() ?? $"exit {Code}", "[0-9]+", "#");
}

/// <summary>Runs sessions through the host, in this process, each in a folder of its own.</summary>
internal sealed class SessionRunner
{
    private readonly ImageServerHost _server;
    private readonly string _work;

    public SessionRunner(ImageServerHost server, string work)
    {
        _server = server;
        _work = work;
    }

    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    public SessionResult Run(SessionPlan plan) => Run(plan, new MonkeySource(plan.Seed, plan.Events), null, 0);

    /// <summary>Plays a replay file in place of the monkey (to check a failure, or to shrink one).</summary>
    public SessionResult Replay(SessionPlan plan, string replayFile, int frames) => Run(plan, null, replayFile, frames);

    private SessionResult Run(SessionPlan plan, MonkeySource? monkey, string? replayFile, int frames)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_work, $"seed-{plan.Seed}-{Guid.NewGuid():N}"));
        try
        {
            plan.ApplyTo(_server.Faults);
            var runner = new MonkeyRunner(monkey, frames);
            var args = plan.HostArguments();
            args.AddRange(["--data-dir", Path.Combine(folder.FullName, "data"), "--log-file", Path.Combine(folder.FullName, "vitrine.log")]);
            if (replayFile != null) args.AddRange(["--replay", replayFile]);
            var output = new StringWriter();
            var env = new HostEnvironment(output, output, Assets, CancellationToken.None) { ImageServer = _server.BaseAddress.ToString() };
            int code = HostCommand.Invoke([.. args], output, output, options => Host.Run(options, env, runner));
            var errors = runner.Log.Entries.Where(e => e.Level == Vitrine.Engine.Logging.LogLevel.Error).Select(e => e.Message)
                .Where(m => !IsProvokedFailure(plan, m)).ToList();
            if (code == ExitCodes.Usage || (code == ExitCodes.Crashed && errors.Count == 0)) errors.Add(output.ToString().Trim());
            return new SessionResult(plan, code, runner.Frames, monkey?.Played ?? 0, errors, runner.Leftovers, monkey?.Recorded ?? [], runner.Visited);
        }
        finally
        {
            _server.Faults.Clear();
            try { folder.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A download the server was told to fail is reported as an error line naming its address: that one is expected.</summary>
    private bool IsProvokedFailure(SessionPlan plan, string message) =>
        plan.Fault != ServerFault.None && message.Contains(_server.BaseAddress.ToString().TrimEnd('/'), StringComparison.Ordinal);
}
