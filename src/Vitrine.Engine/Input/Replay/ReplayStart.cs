namespace Vitrine.Engine;

/// <summary>
/// How the session a replay was made in starts, as its file says (its <c>"start"</c> object); every part is
/// optional, and whoever runs the replay lets its own options win over these. The values are checked for their
/// form here; what they name (a scene in the build list, a device, a permission) is checked by the host.
/// </summary>
public sealed record ReplayStart
{
    /// <summary>Build index of the start scene.</summary>
    public int? Scene { get; init; }

    /// <summary>Build indexes loaded on top of the start scene, in order.</summary>
    public IReadOnlyList<int> AddScenes { get; init; } = [];

    /// <summary>The simulated device, as the host's device option takes it ("phone", "tablet", "WIDTHxHEIGHT@DPI").</summary>
    public string? Device { get; init; }

    /// <summary>The permission answers, as the host's permissions option takes them ("grant", "ask", "camera=deny").</summary>
    public string? Permissions { get; init; }

    /// <summary>The AR device's options as option and value pairs ("--ar" "needs-install", "--ar-late-floor" "2").</summary>
    public IReadOnlyList<KeyValuePair<string, string>> AR { get; init; } = [];

    /// <summary>The replay opens gallery pictures and needs an image server to fetch them from.</summary>
    public bool NeedsImageServer { get; init; }

    /// <summary>Nothing said: the session starts as the command line says.</summary>
    public static ReplayStart None { get; } = new();

    /// <summary>The AR keys of a replay's start and the options they stand for.</summary>
    public static readonly IReadOnlyDictionary<string, string> ARKeys = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["profile"] = "--ar",
        ["install"] = "--ar-install",
        ["jitter"] = "--ar-jitter",
        ["lateFloor"] = "--ar-late-floor",
        ["trackingLoss"] = "--ar-tracking-loss",
        ["room"] = "--ar-room",
    };
}
