using Vitrine.Desktop.Platform;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.Desktop.Startup;

/// <summary>
/// A world made for one run, with the log file it writes to and the server of the bundled pictures (started only
/// if the gallery asks for it); disposing stops the server and closes the log file.
/// </summary>
internal sealed class HostSession(World world, FileLogSink logFile, ReplaySource? replay, LocalImageServer localImages) : IDisposable
{
    public World World { get; } = world;
    public FileLogSink LogFile { get; } = logFile;
    public ReplaySource? Replay { get; } = replay;
    public LocalImageServer LocalImages { get; } = localImages;

    public void Dispose()
    {
        LocalImages.Dispose();
        World.Log.RemoveSink(LogFile);
        LogFile.Dispose();
    }
}
