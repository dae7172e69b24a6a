namespace Vitrine.Bench;

/// <summary>
/// Runs a piece of work in rounds until its figure settles, then reports it. The runtime recompiles hot code a
/// while after it first runs (and again with what it learnt), so early rounds are slower for a time no fixed
/// round count knows. The figure is the median of the last <c>window</c> rounds; it has settled once that
/// median lies within <see cref="Tolerance"/> of the median of the window before, after at least
/// <c>minRounds</c> rounds. Medians, not means, so a collection or a busy neighbour in one round does not decide.
/// </summary>
internal static class Settling
{
    public const double Tolerance = 0.03;

    /// <summary>Calls <paramref name="round"/> (which returns its figure, smaller is better) until the figure settles.</summary>
    public static (double Figure, int Rounds, bool Settled) Run(Func<double> round, int window, int minRounds, int maxRounds)
    {
        var figures = new List<double>();
        while (figures.Count < maxRounds)
        {
            figures.Add(round());
            if (figures.Count < Math.Max(minRounds, 2 * window)) continue;
            double last = Median(figures.Skip(figures.Count - window));
            double before = Median(figures.Skip(figures.Count - 2 * window).Take(window));
            if (Math.Abs(last - before) <= Tolerance * before) return (last, figures.Count, true);
        }
        return (Median(figures.Skip(figures.Count - window)), figures.Count, false);
    }

    public static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
