using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.Bench;

/// <summary>
/// The device held a step back from the house and never quite still: it sways a few centimetres side to side and up
/// and down and turns a few degrees, every frame, so every screen button moves with its point each frame.
/// </summary>
public sealed class SwayingDevice(Vector3 position, Vector3 euler) : IInputSource
{
    private int _frame;

    public void Sample(World world, InputFrame frame)
    {
        float t = _frame++ * 2f * MathF.PI / 180f;
        var sway = new Vector3(0.06f * MathF.Sin(t), 0.03f * MathF.Sin(t * 1.7f), 0f);
        var turn = new Vector3(2f * MathF.Sin(t * 0.8f), 4f * MathF.Sin(t), 0f);
        frame.SetDevicePose(position + sway, euler + turn);
    }
}
