/*
 * Feeds scripted touches to a world as an input source. `Down`, `Move` and `Up` only store a phase
 * and position; `Sample` reports them once.
 */
using System.Numerics;

using Vitrine.Engine;

namespace Vitrine.Testing;

/// <summary>One scripted finger: each call sets what the next frame samples; a held finger reports itself stationary.</summary>
public sealed class Finger : IInputSource
{
    private TouchPhase? _next;
    private Vector2 _position;
    private bool _held;

    public int Id { get; set; }

    /// <summary>
    /// Only one phase is kept, so a second call before the next sample replaces the first: `Down`
    /// then `Up` without a frame between reports just `Ended`.
    /// </summary>
    public void Down(Vector2 at) { _position = at; _next = TouchPhase.Began; }
    public void Move(Vector2 to) { _position = to; _next = TouchPhase.Moved; }
    public void Up(Vector2 at) { _position = at; _next = TouchPhase.Ended; }

    public void Sample(World world, InputFrame frame)
    {
        if (_next is { } phase)
        {
            frame.AddTouch(Id, phase, _position);
            _held = phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            _next = null;
        }
        else if (_held) frame.AddTouch(Id, TouchPhase.Stationary, _position);
    }
}
