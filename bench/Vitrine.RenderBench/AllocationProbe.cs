using Vitrine.Desktop.Rendering;
using Vitrine.Engine;

namespace Vitrine.RenderBench;

/// <summary>Reads the main thread's allocated bytes at each frame, to show what the steady state allocates.</summary>
internal sealed class AllocationProbe : IRenderLayer
{
    private readonly int _startFrame;
    private int _frame;
    private long _atStart;
    private long _last;

    public AllocationProbe(int startFrame) => _startFrame = startFrame;

    public double BytesPerFrame => _frame > _startFrame ? (double)(_last - _atStart) / (_frame - _startFrame) : 0;

    public void Draw(World world)
    {
        _frame++;
        _last = GC.GetAllocatedBytesForCurrentThread();
        if (_frame == _startFrame) _atStart = _last;
    }
}
