using System.Globalization;

namespace Vitrine.RenderBench;

/// <summary>One loop's figures, passed from the child process to the parent as one line.</summary>
internal readonly record struct BenchResult(string Mode, double Fps, double MedianMs, double P99Ms, double FirstFrameMs)
{
    public const string Prefix = "RESULT ";

    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"{Prefix}{Mode} {Fps:0.0} {MedianMs:0.000} {P99Ms:0.000} {FirstFrameMs:0}");

    public static bool TryParse(string line, out BenchResult result)
    {
        result = default;
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var p = line[Prefix.Length..].Split(' ');
        if (p.Length != 5) return false;
        var inv = CultureInfo.InvariantCulture;
        result = new BenchResult(p[0], double.Parse(p[1], inv), double.Parse(p[2], inv), double.Parse(p[3], inv), double.Parse(p[4], inv));
        return true;
    }

    /// <summary>Figures from frame times in milliseconds.</summary>
    public static BenchResult From(string mode, double[] frameMs, double firstFrameMs)
    {
        var sorted = (double[])frameMs.Clone();
        Array.Sort(sorted);
        double mean = sorted.Average();
        double Rank(double f) => sorted[Math.Clamp((int)Math.Ceiling(f * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new BenchResult(mode, 1000.0 / mean, Rank(0.5), Rank(0.99), firstFrameMs);
    }
}
