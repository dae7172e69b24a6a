using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.Desktop.Startup;

/// <summary>A world made for one run, with the log file it writes to; disposing closes the log file.</summary>
internal sealed class HostSession(World world, FileLogSink logFile, ReplaySource? replay) : IDisposable
{
    public World World { get; } = world;
    public FileLogSink LogFile { get; } = logFile;
    public ReplaySource? Replay { get; } = replay;

    public void Dispose()
    {
        World.Log.RemoveSink(LogFile);
        LogFile.Dispose();
    }
}
