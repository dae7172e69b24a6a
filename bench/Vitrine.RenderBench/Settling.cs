namespace Vitrine.RenderBench;

/// <summary>
/// Where a run's frame times have settled: the runtime recompiles hot code a while after it first runs, so the
/// first frames are slower than the rest for a time that a fixed frame count cannot know. The times are cut in
/// blocks; the run has settled at the first block from which <see cref="SettledBlocks"/> blocks in a row have
/// medians within <see cref="Tolerance"/> of each other. The frames measured are the ones after that point.
/// </summary>
internal static class Settling
{
    public const int BlockFrames = 100;
    public const int SettledBlocks = 3;
    public const double Tolerance = 0.05;

    /// <summary>The index of the first settled frame, or -1 when the run never settled.</summary>
    public static int FirstSettledFrame(IReadOnlyList<double> frameMs)
    {
        int blocks = frameMs.Count / BlockFrames;
        var medians = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            var block = new double[BlockFrames];
            for (int i = 0; i < BlockFrames; i++) block[i] = frameMs[b * BlockFrames + i];
            Array.Sort(block);
            medians[b] = block[BlockFrames / 2];
        }
        for (int b = 0; b + SettledBlocks <= blocks; b++)
        {
            double lo = double.MaxValue, hi = 0;
            for (int k = b; k < b + SettledBlocks; k++) { lo = Math.Min(lo, medians[k]); hi = Math.Max(hi, medians[k]); }
            if (hi <= lo * (1 + Tolerance)) return (b + SettledBlocks) * BlockFrames;
        }
        return -1;
    }
}
