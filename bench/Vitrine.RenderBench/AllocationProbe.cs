using Vitrine.Desktop.Rendering;
using Vitrine.Engine;

namespace Vitrine.RenderBench;

/// <summary>Reads the main thread's allocated bytes at each frame, to show what the steady state allocates.</summary>
internal sealed class AllocationProbe : IRenderLayer
{
    private readonly long[] _bytesAt;
    private int _frame;

    public AllocationProbe(int frames) => _bytesAt = new long[frames + 1];

    /// <summary>Bytes allocated per frame from frame <paramref name="first"/> to <paramref name="last"/> (counting from 1).</summary>
    public double BytesPerFrame(int first, int last)
    {
        last = Math.Min(last, _frame);
        return last > first ? (double)(_bytesAt[last] - _bytesAt[first]) / (last - first) : 0;
    }

    public void Draw(World world)
    {
        if (_frame + 1 >= _bytesAt.Length) return;
        _bytesAt[++_frame] = GC.GetAllocatedBytesForCurrentThread();
    }
}
