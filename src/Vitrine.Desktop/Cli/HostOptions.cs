using Vitrine.Desktop.Window;
using Vitrine.XR;

namespace Vitrine.Desktop.Cli;

/// <summary>Everything the command line says about a run. Null paths mean the user's default folders.</summary>
internal sealed record HostOptions
{
    /// <summary>Run without a window, at a fixed 1/60 s per frame.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the run is interrupted (or the window closed).</summary>
    public int? Frames { get; init; }

    /// <summary>Build index of the start scene.</summary>
    public int Scene { get; init; }

    /// <summary>Build indexes of scenes loaded additively on top of the start scene, in order.</summary>
    public IReadOnlyList<int> AddScenes { get; init; } = [];

    public string? ReplayFile { get; init; }

    /// <summary>The replay file, read (by the command line, which also takes its start); null: read from <see cref="ReplayFile"/> at start-up.</summary>
    public Vitrine.Engine.Replay? Replay { get; init; }

    /// <summary>The AR device's options as given (option, value, ...), the replay's first: what a recording writes as its start.</summary>
    public IReadOnlyList<string> ARArguments { get; init; } = [];

    /// <summary>The permission answers as given (the command line's, else the replay's); null: the default.</summary>
    public string? PermissionsText { get; init; }

    /// <summary>The run needs an image server (its replay says so): the host serves the bundled pictures unless one is set.</summary>
    public bool NeedsImageServer { get; init; }

    /// <summary>Null: vitrine.log in the user's state folder.</summary>
    public string? LogFile { get; init; }

    /// <summary>Persistent data folder, which then also holds the preference file. Null: the user's folders.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Where to write the JSON snapshot of the world at exit.</summary>
    public string? DumpFile { get; init; }

    /// <summary>Exit with 1 when an error line was logged.</summary>
    public bool FailOnError { get; init; }

    /// <summary>Debug lines go to the console and the log file too.</summary>
    public bool Verbose { get; init; }

    /// <summary>The simulated device's screen (window mode; headless runs take its size too).</summary>
    public DevicePreset Device { get; init; } = DevicePreset.Phone;

    /// <summary>Window mode: save frame <see cref="Frames"/> (or the first) to this image file and exit.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>The simulated AR device's profile and faults.</summary>
    public XROptions XR { get; init; } = new();

    /// <summary>Window mode: the replay file the session's input is recorded to.</summary>
    public string? RecordFile { get; init; }

    /// <summary>How runtime permission requests are answered; null: asked in the window, granted headless.</summary>
    public Vitrine.Engine.PermissionPolicy? Permissions { get; init; }

    /// <summary>Window mode: do not wait for the display's vertical sync.</summary>
    public bool NoVsync { get; init; }
}
