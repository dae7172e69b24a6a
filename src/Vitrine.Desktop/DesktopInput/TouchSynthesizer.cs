using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.Desktop.DesktopInput;

/// <summary>
/// Turns the mouse into fingers. The left button is finger 0. Holding the modifier while it is down adds
/// finger 1 at the point mirrored about where the button went down, so one drag both turns and pinches. The
/// wheel, with the button up, pinches: two fingers either side of the pointer move apart or together, and lift
/// a few frames after the wheel stops. A click whose press and release both fell between two frames still
/// makes a touch: it begins in the next frame and ends in the one after.
/// </summary>
public sealed class TouchSynthesizer
{
    /// <summary>Frames without wheel movement before the wheel's fingers lift.</summary>
    public const int PinchIdleFrames = 8;
    public const float PinchStartHalfSpan = 80f;
    /// <summary>Each notch of the wheel spreads (or closes) the fingers by this factor.</summary>
    public const float PinchStep = 1.15f;

    private bool _down;
    private bool _releasePending;
    private int _unseenPresses;
    private Vector2 _pressPoint;
    private Vector2 _last0;
    private bool _second;
    private Vector2 _last1;

    private bool _pinching;
    private Vector2 _pinchCenter;
    private float _pinchHalf;
    private float _pendingWheel;
    private int _idleFrames;

    public void Sample(in PointerSample p, InputFrame frame)
    {
        if (p.BackPressed) frame.PressBackKey();

        // A quick click holds the button down for this frame and lets it go in the next, whatever the button does
        // then; a button still held in that frame goes down again in the one after.
        // A press the per-frame state never showed waits for its release, which may come a frame later.
        if (p.LeftDown || _down || _releasePending) _unseenPresses = 0;
        else _unseenPresses += p.Presses;
        bool quickClick = !_down && !_releasePending && !p.LeftDown && _unseenPresses > 0 && p.Releases > 0;
        if (quickClick) _unseenPresses = 0;
        bool leftDown = quickClick || (p.LeftDown && !_releasePending);
        _releasePending = quickClick;

        if (leftDown && _pinching)
        {
            // The wheel's fingers lift first; the press begins in the next frame, so no finger ends and begins at once.
            EndPinch(frame);
            return;
        }
        if (_pinching || (!_down && !leftDown && p.Wheel != 0f))
        {
            Pinch(p, frame);
            return;
        }

        // Finger 0 follows the button.
        if (leftDown && !_down)
        {
            _down = true;
            _pressPoint = p.Position;
            _last0 = p.Position;
            frame.AddTouch(0, TouchPhase.Began, p.Position);
        }
        else if (leftDown)
        {
            frame.AddTouch(0, p.Position == _last0 ? TouchPhase.Stationary : TouchPhase.Moved, p.Position);
            _last0 = p.Position;
        }
        else if (_down)
        {
            _down = false;
            frame.AddTouch(0, TouchPhase.Ended, p.Position);
        }

        // Finger 1 mirrors finger 0 about the press point while the modifier is held.
        bool mirror = _down && p.Modifier;
        var mirrored = 2f * _pressPoint - p.Position;
        if (mirror && !_second)
        {
            _second = true;
            _last1 = mirrored;
            frame.AddTouch(1, TouchPhase.Began, mirrored);
        }
        else if (mirror)
        {
            frame.AddTouch(1, mirrored == _last1 ? TouchPhase.Stationary : TouchPhase.Moved, mirrored);
            _last1 = mirrored;
        }
        else if (_second)
        {
            _second = false;
            frame.AddTouch(1, TouchPhase.Ended, _down ? _last1 : mirrored);
        }
    }

    private void Pinch(in PointerSample p, InputFrame frame)
    {
        if (!_pinching)
        {
            _pinching = true;
            _pinchCenter = p.Position;
            _pinchHalf = PinchStartHalfSpan;
            _pendingWheel = p.Wheel;
            _idleFrames = 0;
            AddPinch(frame, TouchPhase.Began);
            return;
        }

        float wheel = _pendingWheel + p.Wheel;
        _pendingWheel = 0f;
        if (wheel != 0f)
        {
            _idleFrames = 0;
            _pinchHalf = Math.Clamp(_pinchHalf * MathF.Pow(PinchStep, wheel), 8f, 4000f);
            AddPinch(frame, TouchPhase.Moved);
        }
        else if (++_idleFrames >= PinchIdleFrames) EndPinch(frame);
        else AddPinch(frame, TouchPhase.Stationary);
    }

    private void EndPinch(InputFrame frame)
    {
        AddPinch(frame, TouchPhase.Ended);
        _pinching = false;
    }

    private void AddPinch(InputFrame frame, TouchPhase phase)
    {
        frame.AddTouch(0, phase, _pinchCenter - new Vector2(_pinchHalf, 0f));
        frame.AddTouch(1, phase, _pinchCenter + new Vector2(_pinchHalf, 0f));
    }
}
