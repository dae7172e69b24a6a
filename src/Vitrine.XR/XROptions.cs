using System.Globalization;

namespace Vitrine.XR;

/// <summary>
/// How the simulated AR device behaves: its profile, the faults a tester can switch on, and the timings of its
/// asynchronous work. The desktop host fills it from its command line (<see cref="TryParse"/>); tests set it directly.
/// </summary>
public sealed record XROptions
{
    public ARDeviceProfile Profile { get; init; } = ARDeviceProfile.Supported;

    /// <summary>Whether an install request on a needs-install device succeeds; when it fails the device still needs the install.</summary>
    public bool InstallSucceeds { get; init; } = true;

    /// <summary>Pose jitter: each frame the tracked pose is off by up to this many metres (and <see cref="JitterDegrees"/>); 0 is off.</summary>
    public float JitterMetres { get; init; }

    /// <summary>Rotation jitter that goes with <see cref="JitterMetres"/>: one degree per centimetre.</summary>
    public float JitterDegrees => JitterMetres * 100f;

    /// <summary>Planes appear only once the session has tracked this long (seconds); 0 is off.</summary>
    public float LateFloorSeconds { get; init; }

    /// <summary>Seconds of tracking after which tracking is lost once; negative is off.</summary>
    public float TrackingLossAt { get; init; } = -1f;

    /// <summary>How long the tracking loss lasts.</summary>
    public float TrackingLossSeconds { get; init; } = 2f;

    /// <summary>The room the camera sees, relative to the asset folder.</summary>
    public string RoomFile { get; init; } = "environment/room.json";

    public float AvailabilityCheckSeconds { get; init; } = 0.2f;
    public float InstallSeconds { get; init; } = 1.0f;

    /// <summary>From an enabled session on a ready device to tracking.</summary>
    public float SessionStartSeconds { get; init; } = 0.3f;

    /// <summary>How long a surface must be in view before it becomes a plane.</summary>
    public float PlaneDiscoverySeconds { get; init; } = 0.5f;

    /// <summary>Surfaces farther than this are not seen by the plane finder.</summary>
    public float PlaneRangeMetres { get; init; } = 5f;

    /// <summary>Size of the cells in which the seen part of a surface is recorded.</summary>
    public float PlaneCellMetres { get; init; } = 0.25f;

    /// <summary>A poster is tracked up to this many times its larger side away.</summary>
    public float ImageRangePerMetre { get; init; } = 6f;

    /// <summary>A poster is tracked while the camera is within this angle of its normal.</summary>
    public float ImageMaxAngleDegrees { get; init; } = 60f;

    /// <summary>Seed of the jitter, so a run can be repeated.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>
    /// Reads the device options from a command line, ignoring arguments that are not its own:
    /// <c>--ar supported|unsupported|needs-install</c>, <c>--ar-install succeed|fail</c>, <c>--ar-jitter METRES</c>,
    /// <c>--ar-late-floor SECONDS</c>, <c>--ar-tracking-loss AT[,FOR]</c>, <c>--ar-room FILE</c>. Each also takes
    /// the <c>--name=value</c> form. False with a message naming the option when a value is missing or wrong.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out XROptions options, out string? error)
    {
        var o = new XROptions();
        options = o;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--ar", StringComparison.Ordinal)) continue;
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; value = arg[(eq + 1)..]; }
            if (name is not ("--ar" or "--ar-install" or "--ar-jitter" or "--ar-late-floor" or "--ar-tracking-loss" or "--ar-room"))
                continue;
            if (value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs a value";
                    return false;
                }
                value = args[++i];
            }
            switch (name)
            {
                case "--ar":
                    ARDeviceProfile? profile = value switch
                    {
                        "supported" => ARDeviceProfile.Supported,
                        "unsupported" => ARDeviceProfile.Unsupported,
                        "needs-install" => ARDeviceProfile.NeedsInstall,
                        _ => null,
                    };
                    if (profile == null) { error = $"--ar: '{value}' is not supported, unsupported or needs-install"; return false; }
                    o = o with { Profile = profile.Value };
                    break;
                case "--ar-install":
                    if (value is not ("succeed" or "fail")) { error = $"--ar-install: '{value}' is not succeed or fail"; return false; }
                    o = o with { InstallSucceeds = value == "succeed" };
                    break;
                case "--ar-jitter":
                    if (!TryNonNegative(value, out float jitter)) { error = $"--ar-jitter: '{value}' is not a distance in metres (0 or more)"; return false; }
                    o = o with { JitterMetres = jitter };
                    break;
                case "--ar-late-floor":
                    if (!TryNonNegative(value, out float late)) { error = $"--ar-late-floor: '{value}' is not a number of seconds (0 or more)"; return false; }
                    o = o with { LateFloorSeconds = late };
                    break;
                case "--ar-tracking-loss":
                    var parts = value.Split(',');
                    if (parts.Length > 2 || !TryNonNegative(parts[0], out float at) ||
                        (parts.Length == 2 && (!TryNonNegative(parts[1], out float span) || span <= 0f)))
                    {
                        error = $"--ar-tracking-loss: '{value}' is not AT or AT,FOR in seconds";
                        return false;
                    }
                    o = o with
                    {
                        TrackingLossAt = at,
                        TrackingLossSeconds = parts.Length == 2 ? float.Parse(parts[1], CultureInfo.InvariantCulture) : o.TrackingLossSeconds,
                    };
                    break;
                case "--ar-room":
                    if (value.Length == 0) { error = "--ar-room needs a file"; return false; }
                    o = o with { RoomFile = value };
                    break;
            }
        }
        options = o;
        return true;
    }

    private static bool TryNonNegative(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= 0f;
}
