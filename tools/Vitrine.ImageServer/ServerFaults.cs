using System.Collections.Concurrent;

namespace Vitrine.ImageServer;

/// <summary>How the body of a served file goes wrong.</summary>
public enum BodyFault
{
    /// <summary>The whole file, at full speed.</summary>
    None,
    /// <summary>The whole file, at <see cref="ServerFaults.BytesPerSecond"/>.</summary>
    Slow,
    /// <summary><see cref="ServerFaults.AfterBytes"/> bytes, then nothing more until the client gives up.</summary>
    Stall,
    /// <summary><see cref="ServerFaults.AfterBytes"/> bytes, then the connection is reset.</summary>
    Reset,
    /// <summary>A length header larger than the file: the body ends early and the connection closes.</summary>
    WrongLength,
}

/// <summary>
/// The faults the server is switched to. Tests change them while the server runs (in process, or through
/// POST /_control/faults); every request reads them when it starts.
/// </summary>
public sealed class ServerFaults
{
    /// <summary>Request paths ("/Kestrawind/Galeria/03.jpg") answered with an error status instead of the file.</summary>
    public ConcurrentDictionary<string, int> ErrorStatus { get; set; } = new(StringComparer.Ordinal);

    public BodyFault Body { get; set; }

    /// <summary>The paths the body fault applies to; empty means every file.</summary>
    public HashSet<string> BodyFaultPaths { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Bytes sent before a stall or a reset.</summary>
    public long AfterBytes { get; set; } = 1024;

    /// <summary>Speed of a slow body.</summary>
    public long BytesPerSecond { get; set; } = 64 * 1024;

    public bool BodyFaultApplies(string path) => Body != BodyFault.None && (BodyFaultPaths.Count == 0 || BodyFaultPaths.Contains(path));

    public void Clear()
    {
        ErrorStatus.Clear();
        Body = BodyFault.None;
        BodyFaultPaths.Clear();
    }
}
