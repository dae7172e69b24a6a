using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.Bench;

/// <summary>
/// The bench's fingers: one tap at the screen centre when asked, else two fingers that stay down and keep turning
/// about the centre while their spread swings in and out (a turn and a pinch in every frame).
/// </summary>
public sealed class TwoFingers : IInputSource
{
    private bool _tap;
    private bool _tapDown;
    private bool _down;
    private int _frame;

    public bool Moving { get; set; }

    public void Tap() => _tap = true;

    public void Sample(World world, InputFrame frame)
    {
        var centre = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.45f);
        if (_tap)
        {
            frame.AddTouch(0, _tapDown ? TouchPhase.Ended : TouchPhase.Began, centre);
            if (_tapDown) _tap = false;
            _tapDown = !_tapDown;
            return;
        }
        if (!Moving) return;
        _frame++;
        float angle = _frame * 0.02f;
        float spread = 200f + 80f * MathF.Sin(_frame * 0.05f);
        var offset = spread * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var phase = _down ? TouchPhase.Moved : TouchPhase.Began;
        _down = true;
        frame.AddTouch(0, phase, centre + offset);
        frame.AddTouch(1, phase, centre - offset);
    }
}
