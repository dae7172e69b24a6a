namespace Vitrine.Engine.Logging;

/// <summary>How much a line matters. Debug lines (the program's own tracing) are kept out of the console and the log file unless asked for.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>Where log lines go: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
