using System.Numerics;

namespace Vitrine.App.Tests;

/// <summary>The shared two-finger maths: the angle's zero and sign, the turn and pinch between frames, the leading finger.</summary>
public class TwoFingerGestureTests
{
    [Theory]
    // previous first, second | current first, second | turn (degrees) | pinch
    [InlineData(0f, 1f, 0f, 0f, /**/ 0f, 1f, 0f, 0f, /**/ 0f, 0f)]            // still
    [InlineData(0f, 1f, 0f, 0f, /**/ 1f, 0f, 0f, 0f, /**/ 90f, 0f)]           // first from above the second to its right
    [InlineData(0f, 1f, 0f, 0f, /**/ -1f, 0f, 0f, 0f, /**/ -90f, 0f)]         // ... to its left
    [InlineData(1f, 1f, 1f, 0f, /**/ 1f, -1f, 1f, 0f, /**/ 180f, 0f)]         // from above to below, away from the origin
    [InlineData(-0.01f, -1f, 0f, 0f, /**/ 0.01f, -1f, 0f, 0f, /**/ 358.854f, 0f)]  // across ±180: no wrap-around, almost a full turn
    [InlineData(0f, 0f, 3f, 4f, /**/ 0f, 0f, 6f, 8f, /**/ 0f, 5f)]            // apart along the same line: no turn
    [InlineData(0f, 0f, 6f, 8f, /**/ 0f, 0f, 3f, 4f, /**/ 0f, -5f)]           // closing
    [InlineData(0f, 0f, 0f, 2f, /**/ 1f, 1f, -1f, 1f, /**/ -90f, 0f)]         // turning about the midpoint keeps the distance
    public void The_turn_and_the_pinch_compare_the_current_fingers_with_the_previous(
        float px0, float py0, float px1, float py1, float cx0, float cy0, float cx1, float cy1, float turn, float pinch)
    {
        Vector2[] previous = [new(px0, py0), new(px1, py1)];
        Vector2[] current = [new(cx0, cy0), new(cx1, cy1)];
        Assert.Equal(turn, TwoFingerGesture.Turn(previous, current), 0.01f);
        Assert.Equal(pinch, TwoFingerGesture.Pinch(previous, current), 1e-5f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 2f, 0)]          // the first is lower
    [InlineData(0f, 2f, 5f, 1f, 1)]          // the second is lower
    [InlineData(3f, 1f, 0f, 1f, 1)]          // equal heights: the second
    [InlineData(0f, float.NaN, 0f, 1f, 1)]   // not a number: the second
    public void The_lower_finger_leads(float x0, float y0, float x1, float y1, int leader) =>
        Assert.Equal(leader, TwoFingerGesture.LowerFinger(new Vector2(x0, y0), new Vector2(x1, y1)));
}
