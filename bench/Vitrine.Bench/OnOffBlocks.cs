using System.Diagnostics;
using Vitrine.Engine;

namespace Vitrine.Bench;

/// <summary>
/// A part's share of a frame: pairs of equal blocks of frames with the part switched on and off, the order
/// alternating from pair to pair, so drift on a shared machine falls on both sides alike.
/// </summary>
internal static class OnOffBlocks
{
    public const float Frame = 1f / 60f;
    public const int Block = 200;
    public const int Pairs = 31;

    /// <summary>The medians of the per-pair differences (µs a frame) and on/off ratios, and bytes a frame on and off.</summary>
    public readonly record struct Result(double DiffMicroseconds, double Ratio, double OnBytesPerFrame, double OffBytesPerFrame);

    public static Result Measure(World world, Action<bool> setEnabled)
    {
        var diffs = new List<double>();
        var ratios = new List<double>();
        long onBytes = 0, offBytes = 0;
        for (int p = 0; p < Pairs; p++)
        {
            bool onFirst = p % 2 == 0;
            double on = 0, off = 0;
            for (int k = 0; k < 2; k++)
            {
                bool enabled = (k == 0) == onFirst;
                setEnabled(enabled);
                Step(world, 2); // the switch itself stays out of the measured block
                double t = TimeBlock(world, out long bytes);
                if (enabled) { on = t; onBytes += bytes; }
                else { off = t; offBytes += bytes; }
            }
            diffs.Add((on - off) / Block * 1e6);
            ratios.Add(on / off);
        }
        setEnabled(true);
        return new Result(Figures.Median(diffs), Figures.Median(ratios),
            (double)onBytes / (Pairs * Block), (double)offBytes / (Pairs * Block));
    }

    public static double TimeBlock(World world, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Block; i++) world.Step(Frame);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return clock.Elapsed.TotalSeconds;
    }

    public static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }
}
