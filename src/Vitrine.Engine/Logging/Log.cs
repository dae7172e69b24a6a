namespace Vitrine.Engine.Logging;

/// <summary>
/// Information, warning and error lines, handed to every sink. Safe to call from any thread
/// (background decoders log too); sinks are called under one lock, in order.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = Array.Empty<ILogSink>();
    private int _errors;
    private int _warnings;
    private readonly Dictionary<FaultKey, FaultCount> _faults = new();

    public int ErrorCount => Volatile.Read(ref _errors);
    public int WarningCount => Volatile.Read(ref _warnings);

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>A line for whoever follows the program's workings (a touch handled, a target found): hidden unless asked for.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An exception thrown by a component: logged as one error line, the program goes on.</summary>
    public void Exception(Exception e, object? context = null)
    {
        var where = context == null ? "" : $" in {context}";
        Write(LogLevel.Error, $"{e.GetType().Name}{where}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>
    /// A step that threw: the first exception of each step of each component (or system) is logged whole; later
    /// ones are only counted, so a step that throws every frame does not flood the log with a stack a frame.
    /// <see cref="SummarizeFaults"/> says at the end of the run how often each such step threw.
    /// </summary>
    public void Fault(Exception e, object source, string step, string? name = null)
    {
        var key = new FaultKey(source, step);
        lock (_gate)
        {
            if (_faults.TryGetValue(key, out var seen))
            {
                seen.Count++;
                return;
            }
            _faults.Add(key, new FaultCount($"{step} of {name ?? source.ToString()}"));
        }
        Exception(e, $"{step} of {name ?? source.ToString()}");
    }

    /// <summary>One warning per step that threw more than once: how many times in all.</summary>
    public void SummarizeFaults()
    {
        List<(string Label, int Count)> repeated;
        lock (_gate)
        {
            repeated = _faults.Values.Where(f => f.Count > 1).Select(f => (f.Label, f.Count)).ToList();
            _faults.Clear(); // a later run of the same world starts counting afresh
        }
        foreach (var (label, count) in repeated) Warning($"{label} threw {count} times in all; only the first is in the log.");
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _errors);
        else if (level == LogLevel.Warning) Interlocked.Increment(ref _warnings);
        var entry = new LogEntry(level, message, DateTime.Now);
        lock (_gate)
        {
            foreach (var s in _sinks)
            {
                try { s.Write(entry); }
                catch (IOException) { /* a full disk or closed console must not stop the app */ }
            }
        }
    }

    // Keyed by the source's identity: components compare equal to null once destroyed, which must not merge them.
    private readonly struct FaultKey(object source, string step) : IEquatable<FaultKey>
    {
        private readonly object _source = source;
        private readonly string _step = step;
        public bool Equals(FaultKey other) => ReferenceEquals(_source, other._source) && _step == other._step;
        public override bool Equals(object? obj) => obj is FaultKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_source), _step);
    }

    private sealed class FaultCount(string label)
    {
        public string Label { get; } = label;
        public int Count { get; set; } = 1;
    }
}
