using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

// Reading the touches and deciding what two fingers mean. Gesture states of one contact:
// idle (no fingers) -> one finger (3D view: orbit; AR: the floor raycasts move the content) -> two fingers, order
// pending (the frame a finger lands or lifts) -> undecided -> turning or pinching. A turn, once recognised, lasts
// until every finger is up; a pinch can still turn into a turn. Lifting one of two fingers keeps the gesture.
public partial class Handler3DTouchBase
{
    /// <summary>Degrees the two fingers' angle must differ from the reference to reveal a turn.</summary>
    public const float TurnThreshold = 5f;

    // ReorderTouches builds the new order here and swaps it in, so the arrays are replaced, never edited, and
    // nothing is allocated per frame.
    private Vector2[] _spareOrder = new Vector2[2];

    /// <summary>Reads this frame's touches (at most the first two) into screen-width units and runs the gestures.</summary>
    public void GetInputs()
    {
        var input = World.Input;
        int count = input.TouchCount;
        if (count <= 0)
        {
            ResetActions();
            return;
        }
        touchCount = count;
        float width = World.Screen.Width;
        for (int i = 0; i < touchCount && i < 2; i++)
        {
            var touch = input.GetTouch(i);
            currentPositionN[i] = touch.Position / width;
            if (touch.Phase == TouchPhase.Began)
            {
                touchDefined = false;
                CopyCurrentToCache();
            }
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) touchDefined = false;
        }
        // The position arrays hold two fingers: with more down, the rest of the frame's handling waits.
        if (touchCount > 2) return;
        GetTouches();
    }

    /// <summary>Dispatch by touch count; ends by making this frame's positions the previous frame's.</summary>
    public void GetTouches()
    {
        if (touchCount == 1)
        {
            if (!m_isAR && !handling) RotateContent3DView();
        }
        else if (touchCount == 2)
        {
            if (touchDefined)
            {
                ReorderTouches(false);
                CheckRotAndScaleIntention();
            }
            else
            {
                GetLowerScreenTouch();
            }
        }
        CopyCurrentToCache();
    }

    /// <summary>Decides which finger is the lower one; it stays element 0 for the rest of the contact.</summary>
    public void GetLowerScreenTouch()
    {
        // Screen y grows upwards. Equal heights (or a not-a-number) swap the two.
        firstTid = TwoFingerGesture.LowerFinger(currentPositionN[0], currentPositionN[1]);
        ReorderTouches(true);
        touchDefined = true;
    }

    /// <summary>Rebuilds <see cref="currentPositionN"/> in the decided order; with <paramref name="_isFirst"/> also the previous frame's.</summary>
    public void ReorderTouches(bool _isFirst)
    {
        var next = _spareOrder;
        if (firstTid == 1)
        {
            next[0] = currentPositionN[1];
            next[1] = currentPositionN[0];
        }
        else
        {
            next[0] = currentPositionN[0];
            next[1] = currentPositionN[1];
        }
        _spareOrder = currentPositionN;
        currentPositionN = next;
        if (_isFirst) CopyCurrentToCache();
    }

    /// <summary>The midpoint of the two fingers, screen widths.</summary>
    public Vector2 GetMiddlePoint() => (currentPositionN[0] + currentPositionN[1]) * 0.5f;

    /// <summary>Decides between turning and pinching, and performs the step.</summary>
    public void CheckRotAndScaleIntention()
    {
        float angle = TwoFingerGesture.Angle(currentPositionN[0], currentPositionN[1]);
        float distance = TwoFingerGesture.Distance(currentPositionN[0], currentPositionN[1]);
        if (!startCheckingIntention)
        {
            initialAngle = angle;
            initialDistance = distance;
            startCheckingIntention = true;
        }

        if (enableRotation)
        {
            if (rotationIntention(initialAngle, angle))
            {
                rotating = true;
                initialDistance = distance;
                scaling = false;
            }
            if (rotating && !scaling) RotateObject();
        }

        if (!enableScale || rotating) return;

        if (scaleIntention(distance, initialDistance))
        {
            if (!scaling && m_isAR && scaleWithRelativePivot) SetupRelativePivot();
            scaling = true;
            rotating = false;
            initialAngle = angle; // while pinching, the turn test compares with the previous frame
        }
        if (scaling) ScaleObject();
    }

    /// <summary>
    /// The turn test: the remainder of the larger-magnitude angle by the other (sign of the dividend, as C's fmod)
    /// is at least <see cref="TurnThreshold"/>. A remainder by zero is not a number and fails, so a reference
    /// angle of exactly 0 never reveals a turn.
    /// </summary>
    public bool rotationIntention(float initialValue, float currentValue)
    {
        bool currentIsLarger = MathF.Abs(currentValue) > MathF.Abs(initialValue);
        float dividend = currentIsLarger ? currentValue : initialValue;
        float divisor = currentIsLarger ? initialValue : currentValue;
        return MathF.Abs(dividend % divisor) >= TurnThreshold;
    }

    /// <summary>The pinch test: the finger distance moved at least <see cref="scalePinchAmount"/> away from the reference.</summary>
    public bool scaleIntention(float _distCurrent, float _initialDistance) =>
        _distCurrent >= _initialDistance
            ? _distCurrent >= _initialDistance + scalePinchAmount
            : _distCurrent <= _initialDistance - scalePinchAmount;

    /// <summary>One finger, or two closer than <see cref="doubleMovementFingersProximity"/>, count as a move.</summary>
    public bool CheckMoveIntention() =>
        touchCount < 2 ? touchCount == 1 : TwoFingerGesture.Distance(currentPositionN[0], currentPositionN[1]) < doubleMovementFingersProximity;

    /// <summary>Ends every gesture; runs in each frame without touches. The finger order is kept.</summary>
    public virtual void ResetActions()
    {
        startCheckingIntention = false;
        firstMoveDone = false;
        handling = false;
        scaling = false;
        rotating = false;
        touchedContent = false;
        touchedMesh = false;
        _snappedToLifeSize = false;
        if (!useDetectedFloor) MovementCollider?.SetCollider(false);
        if (m_isAR)
        {
            if (scaleWithRelativePivot && !isPivotReset) ResetRelativePoint();
            if (!isMoverPivotReset && movementWithRelativePivot) ResetContentMoverPivot();
        }
    }

    private void CopyCurrentToCache()
    {
        cachePositionN[0] = currentPositionN[0];
        cachePositionN[1] = currentPositionN[1];
    }
}
