using System.Globalization;

namespace Vitrine.RenderBench;

/// <summary>One loop's figures, passed from the child process to the parent as one line.</summary>
internal readonly record struct BenchResult(string Mode, double Fps, double MedianMs, double P99Ms, double FirstFrameMs, int SettledAt)
{
    public const string Prefix = "RESULT ";

    public bool Settled => SettledAt >= 0;

    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"{Prefix}{Mode} {Fps:0.0} {MedianMs:0.000} {P99Ms:0.000} {FirstFrameMs:0} {SettledAt}");

    public static bool TryParse(string line, out BenchResult result)
    {
        result = default;
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var p = line[Prefix.Length..].Split(' ');
        if (p.Length != 6) return false;
        var inv = CultureInfo.InvariantCulture;
        result = new BenchResult(p[0], double.Parse(p[1], inv), double.Parse(p[2], inv), double.Parse(p[3], inv),
            double.Parse(p[4], inv), int.Parse(p[5], inv));
        return true;
    }

    /// <summary>
    /// Figures from every frame time of a run, in milliseconds: <paramref name="measured"/> frames from the point
    /// where the times settled (or the last ones, flagged, when they never did).
    /// </summary>
    public static BenchResult From(string mode, double[] frameMs, int measured, double firstFrameMs)
    {
        int from = MeasureFrom(frameMs, measured, out bool settled);
        var sorted = frameMs[from..Math.Min(frameMs.Length, from + measured)];
        Array.Sort(sorted);
        double mean = sorted.Average();
        double Rank(double f) => sorted[Math.Clamp((int)Math.Ceiling(f * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new BenchResult(mode, 1000.0 / mean, Rank(0.5), Rank(0.99), firstFrameMs, settled ? from : -1);
    }

    /// <summary>Where a run's steady frames start: where the times settled, else the last <paramref name="measured"/>.</summary>
    public static int MeasureFrom(double[] frameMs, int measured, out bool settled)
    {
        int at = Settling.FirstSettledFrame(frameMs);
        settled = at >= 0 && at + measured <= frameMs.Length;
        return settled ? at : Math.Max(0, frameMs.Length - measured);
    }
}
