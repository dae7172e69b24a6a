using System.Globalization;
using Vitrine.Desktop.Cli;
using Vitrine.Desktop.Startup;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.XR;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// The host on the shipped assets (copied next to the tests), with its log, data folder and dump in a temporary
/// folder. Runs are whole host runs (<see cref="Run"/>) or a host-made world stepped by the test (<see cref="Start"/>).
/// Each run's world has its own app state, so shipped apps run side by side; the image server's address is given
/// to the run as the host would read it from its environment.
/// </summary>
public sealed class ShippedApp : IDisposable
{
    public const float Frame = Vitrine.Testing.TestWorld.Frame;

    private readonly HostFixture _folder = new();
    private readonly string _assets;
    private HostSession? _session;

    /// <summary>The app on the shipped assets, or on an asset folder of the test's own (a copy with changes).</summary>
    public ShippedApp(string? assets = null) => _assets = assets ?? Assets;

    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    public static string RoundTripReplay => Path.Combine(Assets, "replays", "menu-round-trip.json");

    public static string GroundPlaneReplay => Path.Combine(Assets, "replays", "ground-plane.json");

    public static string ViewHandlingReplay => Path.Combine(Assets, "replays", "view-handling.json");

    public string DumpFile => _folder.DumpFile;

    public string LogText => File.ReadAllText(_folder.LogFile);

    public string LogFile => _folder.LogFile;

    public CaptureLogSink Log { get; } = new();

    /// <summary>The image server's address the runs get, as from VITRINE_IMAGE_SERVER; null leaves the gallery's own.</summary>
    public string? ImageServer { get; set; }

    private HostEnvironment Environment(TextWriter output, TextWriter error) =>
        new(output, error, _assets, CancellationToken.None) { ImageServer = ImageServer };

    /// <summary>A headless host run of some frames with a dump, failing on any logged error.</summary>
    public (int Code, string Error) Run(int frames, params string[] more)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Host.Run([.. _folder.Paths, "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dump", DumpFile, "--fail-on-error", .. more],
            Environment(output, error));
        return (code, error.ToString() + output);
    }

    /// <summary>
    /// A host run in a window of some frames at the monitor's rate (so a frame is at least a 60th of a second of
    /// the world's time, as a visitor's replay counts on), saving the last frame as a
    /// picture and failing on any logged error; the picture is read back, or null when none was written.
    /// </summary>
    public (int Code, string Error, Texture? Picture) RunWindow(int frames, params string[] more)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var shot = Path.Combine(_folder.Root, "window.png");
        File.Delete(shot);
        int code = Host.Run([.. _folder.Paths, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--fail-on-error", .. more],
            Environment(output, error));
        var picture = File.Exists(shot) ? Texture.Decode(File.ReadAllBytes(shot)) : null;
        return (code, error.ToString() + output, picture);
    }

    public System.Text.Json.JsonElement Dump() => _folder.Dump();

    /// <summary>Forgets the preferences, as a first start on a new device.</summary>
    public void ClearPreferences() => File.Delete(Path.Combine(_folder.DataDir, Startup.HostStartup.PreferencesFileName));

    /// <summary>Writes a replay file into the temporary folder and returns its path.</summary>
    public string WriteReplay(string json) => _folder.WriteFile("replay.json", json);

    /// <summary>The world the host builds for a run, start scene requested, not yet stepped.</summary>
    public World Start(XROptions? xr = null, string? replay = null, int scene = 0) => StartWith(o => o with { Scene = scene }, xr, replay);

    /// <summary>As <see cref="Start"/>, with the options changed first (the device, the start scene, the permission answers).</summary>
    internal World StartWith(Func<HostOptions, HostOptions> adjust, XROptions? xr = null, string? replay = null)
    {
        var options = new HostOptions
        {
            Headless = true,
            LogFile = _folder.LogFile,
            DataDirectory = _folder.DataDir,
            ReplayFile = replay,
            XR = xr ?? new XROptions(),
        };
        _session = HostStartup.Start(adjust(options), Environment(TextWriter.Null, TextWriter.Null));
        _session.World.Log.AddSink(Log);
        return _session.World;
    }

    /// <summary>
    /// The world the host builds for a command line (headless, with this app's folders), as a run would: the
    /// replay's start applies where the command line is silent. Not yet stepped.
    /// </summary>
    public World StartCommandLine(params string[] args)
    {
        HostOptions? parsed = null;
        var error = new StringWriter();
        int code = HostCommand.Invoke([.. _folder.Paths, "--headless", .. args], TextWriter.Null, error, o => { parsed = o; return 0; });
        if (code != 0 || parsed == null) throw new InvalidOperationException($"the command line is refused: {error}");
        return StartWith(_ => parsed);
    }

    /// <summary>The frame the replay of the last start has reached: the world's, less the frames it held at its waitIdle events.</summary>
    public int ReplayFrame => _session!.World.Time.FrameCount - (_session.Replay?.HeldFrames ?? 0);

    public void Dispose()
    {
        if (_session != null)
        {
            _session.World.Shutdown();
            _session.Dispose();
        }
        _folder.Dispose();
    }
}
