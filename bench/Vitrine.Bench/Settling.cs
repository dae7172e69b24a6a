namespace Vitrine.Bench;

/// <summary>
/// Runs a piece of work in rounds until its figure settles, then measures it. The runtime recompiles hot code a
/// while after it first runs (and again with what it learnt), so early rounds are slower for a time no fixed
/// round count knows: the work has settled once <see cref="SettledRounds"/> rounds in a row lie within
/// <see cref="Tolerance"/> of each other.
/// </summary>
internal static class Settling
{
    public const int SettledRounds = 4;
    public const double Tolerance = 0.03;

    /// <summary>
    /// Calls <paramref name="round"/> (which returns its own figure, smaller is better) until the figure settles or
    /// <paramref name="maxRounds"/> have run. Returns the rounds run and whether it settled.
    /// </summary>
    public static (int Rounds, bool Settled) Run(Func<double> round, int maxRounds)
    {
        var last = new Queue<double>();
        for (int n = 1; n <= maxRounds; n++)
        {
            last.Enqueue(round());
            if (last.Count > SettledRounds) last.Dequeue();
            if (last.Count == SettledRounds && last.Max() <= last.Min() * (1 + Tolerance)) return (n, true);
        }
        return (maxRounds, false);
    }

    public static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
