using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.Bench;

/// <summary>
/// Two fingers that go down once and then never stop moving: they slide apart and together again along a level
/// line while the pair drifts sideways. With a swing of more than the pinch amount (0.2 screen widths) this is a
/// pinch that keeps going; with less, no gesture is recognised and the handler raycasts every frame.
/// </summary>
public sealed class PinchingFingers(float swing) : IInputSource
{
    private int _frame;

    public void Sample(World world, InputFrame frame)
    {
        float w = world.Screen.Width, h = world.Screen.Height;
        var phase = _frame == 0 ? TouchPhase.Began : TouchPhase.Moved;
        float t = _frame * 2f * MathF.PI / 120f;
        float apart = w * (0.45f + swing * MathF.Sin(t)); // screen widths
        var centre = new Vector2(w * (0.5f + 0.05f * MathF.Sin(t * 0.37f)), h * 0.55f);
        frame.AddTouch(0, phase, centre - new Vector2(apart * 0.5f, 0f));
        frame.AddTouch(1, phase, centre + new Vector2(apart * 0.5f, 0f));
        _frame++;
    }
}
