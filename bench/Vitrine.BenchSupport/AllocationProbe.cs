using Vitrine.Desktop.Rendering;
using Vitrine.Engine;

namespace Vitrine.BenchSupport;

/// <summary>Reads the main thread's allocated bytes at each drawn frame, to show what the steady state allocates.</summary>
public sealed class AllocationProbe(int frames) : IRenderLayer
{
    private readonly long[] _bytesAt = new long[frames + 1];
    private int _frame;

    /// <summary>Bytes allocated per frame from frame <paramref name="first"/> to <paramref name="last"/> (counting from 1).</summary>
    public double BytesPerFrame(int first, int last)
    {
        last = Math.Min(last, _frame);
        return last > first ? (double)(_bytesAt[last] - _bytesAt[first]) / (last - first) : 0;
    }

    /// <summary>Bytes allocated per frame from frame <paramref name="first"/> to the last one drawn.</summary>
    public double BytesPerFrameFrom(int first) => BytesPerFrame(first, _frame);

    public void Draw(World world)
    {
        if (_frame + 1 >= _bytesAt.Length) return;
        _bytesAt[++_frame] = GC.GetAllocatedBytesForCurrentThread();
    }
}
