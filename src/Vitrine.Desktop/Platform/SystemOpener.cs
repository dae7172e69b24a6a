using System.ComponentModel;
using System.Diagnostics;
using Vitrine.Engine.Logging;

namespace Vitrine.Desktop.Platform;

/// <summary>
/// Opens a checked address with the desktop's own handler, <c>xdg-open</c>, given the address as its single
/// argument (an argument list, never a shell line, so nothing in the address is read as a command or an
/// option). The windowed host plugs it into the engine's address opener; headless runs open nothing.
/// </summary>
internal sealed class SystemOpener
{
    public const string Program = "xdg-open";

    private readonly Log _log;

    public SystemOpener(Log log) => _log = log;

    /// <summary>The process to start for <paramref name="address"/>.</summary>
    public static ProcessStartInfo StartInfo(string address)
    {
        var info = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    /// <summary>Starts the desktop's handler; false (with a warning) when there is none.</summary>
    public bool Open(string address)
    {
        try
        {
            // Not waited for: the browser lives on its own; the runtime reaps the helper when it exits.
            using var process = Process.Start(StartInfo(address));
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Warning($"The address {address} could not be opened: {Program} is not available ({e.Message})");
            return false;
        }
    }
}
