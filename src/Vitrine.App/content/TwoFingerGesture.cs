using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// The maths of a two-finger gesture, shared by the touch handlers: which finger leads, how far the pair turned and
/// how much it pinched between two frames. Positions are in any units the same for both axes (pixels or screen
/// widths) for the turn; the pinch is in the units it is given.
/// </summary>
public static class TwoFingerGesture
{
    /// <summary>
    /// Which of two fingers leads for the rest of the contact: the lower one on the screen (y grows upwards). Equal
    /// heights (or a not-a-number) give the second.
    /// </summary>
    public static int LowerFinger(Vector2 first, Vector2 second) => first.Y < second.Y ? 0 : 1;

    /// <summary>The angle of two fingers in degrees: 0 when the first is straight above or below the second.</summary>
    public static float Angle(Vector2 first, Vector2 second)
    {
        var d = first - second;
        return MathF.Atan2(d.X, d.Y) * Rotations.Rad2Deg;
    }

    public static float Distance(Vector2 first, Vector2 second) => Vector2.Distance(first, second);

    /// <summary>
    /// Degrees the pair turned from the previous positions to the current ones. No wrap-around correction: a jump
    /// across ±180 gives about ±360, a full turn.
    /// </summary>
    public static float Turn(ReadOnlySpan<Vector2> previous, ReadOnlySpan<Vector2> current) =>
        Angle(current[0], current[1]) - Angle(previous[0], previous[1]);

    /// <summary>How much farther apart the fingers are now than before (negative when they closed).</summary>
    public static float Pinch(ReadOnlySpan<Vector2> previous, ReadOnlySpan<Vector2> current) =>
        Distance(current[0], current[1]) - Distance(previous[0], previous[1]);
}
