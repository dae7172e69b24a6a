namespace Vitrine.BenchSupport;

/// <summary>
/// When a figure has settled. The runtime recompiles hot code a while after it first runs (and again with what it
/// learnt), so early rounds or frames are slower for a time no fixed count knows. The rule, one for every bench:
/// the median of the last window of values lies within a tolerance of the median of the window before. Medians,
/// not means, so a collection or a busy neighbour in one round does not decide.
/// </summary>
public static class Settling
{
    /// <summary>The tolerance of rounds of work (each round already a figure of many frames).</summary>
    public const double RoundTolerance = 0.03;

    /// <summary>The window and tolerance of single frame times, which scatter more.</summary>
    public const int FrameWindow = 100;
    public const double FrameTolerance = 0.05;

    /// <summary>True when the window of values ending before <paramref name="end"/> agrees with the window before it.</summary>
    public static bool HasSettled(IReadOnlyList<double> values, int end, int window, double tolerance)
    {
        if (end < 2 * window || end > values.Count) return false;
        double last = Figures.Median(values.Skip(end - window).Take(window));
        double before = Figures.Median(values.Skip(end - 2 * window).Take(window));
        return Math.Abs(last - before) <= tolerance * before;
    }

    /// <summary>
    /// Calls <paramref name="round"/> (which returns its figure) until the figure settles, after at least
    /// <paramref name="minRounds"/> rounds; the figure is the median of the last <paramref name="window"/> rounds.
    /// </summary>
    public static (double Figure, int Rounds, bool Settled) Run(Func<double> round, int window, int minRounds, int maxRounds)
    {
        var figures = new List<double>();
        while (figures.Count < maxRounds)
        {
            figures.Add(round());
            if (figures.Count >= minRounds && HasSettled(figures, figures.Count, window, RoundTolerance))
                return (Figures.Median(figures.Skip(figures.Count - window)), figures.Count, true);
        }
        return (Figures.Median(figures.Skip(figures.Count - window)), figures.Count, false);
    }

    /// <summary>
    /// The index of the first frame after a run's frame times have settled (at a window's boundary), or -1 when
    /// they never did.
    /// </summary>
    public static int FirstSettledFrame(IReadOnlyList<double> frameMs)
    {
        for (int end = 2 * FrameWindow; end <= frameMs.Count; end += FrameWindow)
            if (HasSettled(frameMs, end, FrameWindow, FrameTolerance)) return end;
        return -1;
    }
}
