namespace Vitrine.ImageServer;

/// <summary>
/// A fault description as the command line and POST /_control/faults give it, for example
/// <c>{ "body": "Stall", "afterBytes": 2048, "paths": ["/Kestrawind/Galeria/02.jpg"], "errors": { "/Kestrawind/Galeria/03.jpg": 404 } }</c>.
/// Applying it replaces the faults in force.
/// </summary>
public sealed class FaultOptions
{
    public BodyFault Body { get; set; }
    public long? AfterBytes { get; set; }
    public long? BytesPerSecond { get; set; }
    public List<string> Paths { get; set; } = new();
    public Dictionary<string, int> Errors { get; set; } = new();

    public void ApplyTo(ServerFaults faults)
    {
        // Checked before anything changes, so a bad description leaves the faults in force as they were.
        foreach (var (path, status) in Errors)
            if (status is < 400 or > 599) throw new ArgumentException($"error status {status} for {path} is not 400..599");
        faults.Clear();
        foreach (var (path, status) in Errors) faults.ErrorStatus[path] = status;
        faults.Body = Body;
        foreach (var p in Paths) faults.BodyFaultPaths.Add(p);
        if (AfterBytes is { } after) faults.AfterBytes = Math.Max(0, after);
        if (BytesPerSecond is { } bps) faults.BytesPerSecond = Math.Max(1, bps);
    }
}
