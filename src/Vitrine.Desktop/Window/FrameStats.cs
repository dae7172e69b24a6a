namespace Vitrine.Desktop.Window;

/// <summary>
/// Frame times of a windowed run, kept in a ring of fixed size so recording never allocates: recent averages for
/// the overlay, median and percentiles for benchmarks, and when the first frame was on screen.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] _ms;
    private int _next;

    public FrameStats(int capacity = 600)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _ms = new double[capacity];
    }

    /// <summary>Frames recorded in all (the ring keeps the latest <c>capacity</c> of them).</summary>
    public long Frames { get; private set; }

    /// <summary>Local time the first frame was drawn and shown, or null before it.</summary>
    public DateTime? FirstFrameShown { get; private set; }

    public int Kept => (int)Math.Min(Frames, _ms.Length);

    public void Record(double milliseconds)
    {
        _ms[_next] = milliseconds;
        _next = (_next + 1) % _ms.Length;
        Frames++;
    }

    public void MarkFirstFrame()
    {
        FirstFrameShown ??= DateTime.Now;
    }

    /// <summary>Average of the last <paramref name="frames"/> frame times, in milliseconds (0 with none).</summary>
    public double RecentAverage(int frames)
    {
        int n = Math.Min(frames, Kept);
        if (n == 0) return 0;
        double sum = 0;
        for (int i = 1; i <= n; i++) sum += _ms[(_next - i + _ms.Length) % _ms.Length];
        return sum / n;
    }

    /// <summary>The frame time below which <paramref name="fraction"/> of the kept frames fall (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        int n = Kept;
        if (n == 0) return 0;
        var sorted = new double[n];
        Array.Copy(_ms, sorted, n);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * n) - 1;
        return sorted[Math.Clamp(rank, 0, n - 1)];
    }

    public double Median => Percentile(0.5);

    /// <summary>The kept frame times, oldest first.</summary>
    public double[] ToArray()
    {
        int n = Kept;
        var result = new double[n];
        int start = Frames > _ms.Length ? _next : 0;
        for (int i = 0; i < n; i++) result[i] = _ms[(start + i) % _ms.Length];
        return result;
    }
}
