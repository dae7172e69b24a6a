namespace Vitrine.Engine;

/// <summary>
/// The decoded frames between a decoder's reading thread and the main thread: a fixed set of buffers, made
/// once, passed back and forth. The reader fills free buffers in frame order and waits when all are full (so
/// ffmpeg, blocked on its pipe, waits too and a paused clip costs nothing); the main thread takes the frame it
/// is due, trades its buffer for the one its texture held (no copy) and gives the slot back. Nothing is allocated per frame.
/// </summary>
internal sealed class FrameRing
{
    private readonly object _gate = new();
    private readonly Queue<FrameSlot> _free;
    private readonly Queue<FrameSlot> _filled;
    private bool _ended;
    private bool _closed;
    private string? _error;

    public FrameRing(int slots, int frameBytes)
    {
        FrameBytes = frameBytes;
        _free = new Queue<FrameSlot>(slots);
        _filled = new Queue<FrameSlot>(slots);
        for (int i = 0; i < slots; i++) _free.Enqueue(new FrameSlot(frameBytes));
    }

    public int FrameBytes { get; }

    // ---- the reading thread ----

    /// <summary>A free buffer to fill, waiting for one; null once the ring is closed.</summary>
    public FrameSlot? Rent()
    {
        lock (_gate)
        {
            while (_free.Count == 0 && !_closed) Monitor.Wait(_gate);
            return _closed ? null : _free.Dequeue();
        }
    }

    public void Publish(FrameSlot slot)
    {
        lock (_gate)
        {
            _filled.Enqueue(slot);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>No more frames will come; with an error when decoding failed.</summary>
    public void End(string? error)
    {
        lock (_gate)
        {
            _ended = true;
            _error ??= error;
            Monitor.PulseAll(_gate);
        }
    }

    // ---- the main thread ----

    /// <summary>Wakes and stops the reader; frames still queued are dropped.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Set when decoding failed; the frames already decoded can still be taken.</summary>
    public string? Error
    {
        get { lock (_gate) return _error; }
    }

    /// <summary>True when decoding is over and every decoded frame has been taken.</summary>
    public bool Drained
    {
        get { lock (_gate) return _ended && _filled.Count == 0; }
    }

    /// <summary>
    /// The oldest decoded frame, whatever its number (a first frame after a start or a seek). With
    /// <paramref name="wait"/>, waits up to that long for it.
    /// </summary>
    public FrameSlot? TakeFirst(TimeSpan wait, out bool timedOut)
    {
        timedOut = false;
        lock (_gate)
        {
            if (_filled.Count == 0 && !_ended && wait > TimeSpan.Zero)
                timedOut = !WaitFor(static r => r._filled.Count > 0 || r._ended, wait);
            return _filled.Count > 0 ? _filled.Dequeue() : null;
        }
    }

    /// <summary>
    /// The frame to show for frame number <paramref name="due"/>. Exact (frame-locked): frames before it are
    /// skipped and it is waited for, up to <paramref name="wait"/>; the next frame after it is taken if it was
    /// never decoded. Not exact: the newest decoded frame not after it, or null when none is due yet. Null as
    /// well when decoding has ended with no such frame.
    /// </summary>
    public FrameSlot? Take(long due, bool exact, TimeSpan wait, out bool timedOut)
    {
        timedOut = false;
        lock (_gate)
        {
            while (true)
            {
                bool freed = false;
                while (_filled.Count > 0 && _filled.Peek().Frame < due && (exact || SecondIsDue(due)))
                {
                    _free.Enqueue(_filled.Dequeue());
                    freed = true;
                }
                if (freed) Monitor.PulseAll(_gate);
                if (_filled.Count > 0)
                {
                    if (exact || _filled.Peek().Frame <= due) return _filled.Dequeue();
                    return null;
                }
                if (!exact || _ended) return null;
                if (!WaitFor(static r => r._filled.Count > 0 || r._ended, wait))
                {
                    timedOut = true;
                    return null;
                }
            }
        }
    }

    public void Return(FrameSlot slot)
    {
        lock (_gate)
        {
            _free.Enqueue(slot);
            Monitor.PulseAll(_gate);
        }
    }

    private bool SecondIsDue(long due)
    {
        int i = 0;
        foreach (var s in _filled)
            if (i++ == 1) return s.Frame <= due;
        return false;
    }

    private bool WaitFor(Func<FrameRing, bool> ready, TimeSpan wait)
    {
        var deadline = Environment.TickCount64 + (long)wait.TotalMilliseconds;
        while (!ready(this))
        {
            long left = deadline - Environment.TickCount64;
            if (left <= 0) return false;
            Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
        }
        return true;
    }
}
