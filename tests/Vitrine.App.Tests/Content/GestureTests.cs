/*
 * Checks how touches are read as moves, turns and pinches. The first tests call the handler's
 * decision methods directly on a bare handler, with angles, distances and positions given by hand.
 * The later ones put fingers down in a ViewRig and step whole frames, because the finger order,
 * the reference values and the resets build up over several frames: the first two-finger frame
 * fixes the order, the next takes the reference angle and distance, and movement counts from
 * there.
 */
using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App.Tests;

/// <summary>Reading two fingers into turns and pinches: the tests, the finger order, the resets.</summary>
public class GestureTests
{
    /// <summary>
    /// A handler with no content or camera, enough for methods that only compare numbers. The world
    /// is returned too, because the caller has to dispose it.
    /// </summary>
    private static (AppWorld, Handler3DTouchBase) Bare()
    {
        var w = new AppWorld();
        var h = new SceneObject(w.World, "Handler").AddComponent<Handler3DTouchBase>();
        return (w, h);
    }

    /// <summary>
    /// The size of the remainder must reach 5 degrees: 6 and exactly 5 are turns, 2 is not. A
    /// remainder by zero gives NaN, and any comparison with NaN is false, so a reference angle of 0
    /// never yields a turn.
    /// </summary>
    [Theory]
    [InlineData(10f, 16f, true)]    // 16 mod 10 = 6
    [InlineData(10f, 20f, false)]   // 20 mod 10 = 0
    [InlineData(10f, 4f, false)]    // 10 mod 4 = 2
    [InlineData(30f, 12f, true)]    // 30 mod 12 = 6
    [InlineData(10f, 10f, false)]   // equal magnitudes: the reference is the dividend
    [InlineData(-10f, -16f, true)]  // the remainder keeps the dividend's sign; its size counts
    [InlineData(170f, -175f, true)] // -175 mod 170 = -5: exactly the threshold
    [InlineData(0f, 30f, false)]    // a remainder by zero is not a number
    [InlineData(0f, -90f, false)]
    [InlineData(0f, 0f, false)]
    public void The_turn_test_takes_the_remainder_of_the_larger_angle_by_the_smaller(float reference, float current, bool turns)
    {
        var (w, h) = Bare();
        using (w) Assert.Equal(turns, h.rotationIntention(reference, current));
    }

    /// <summary>
    /// The change counts in both directions: from 0.5, a distance of 0.71 is 0.21 wider and 0.29 is
    /// 0.21 closer, both past 0.2, while 0.69 and 0.31 change by 0.19 only. The exact limit is left
    /// to the next test, as 0.2 has no exact binary form.
    /// </summary>
    [Theory]
    [InlineData(0.69f, false)]
    [InlineData(0.71f, true)]
    [InlineData(0.31f, false)]
    [InlineData(0.29f, true)]
    [InlineData(0.5f, false)]
    public void The_pinch_test_needs_the_distance_to_change_by_the_pinch_amount(float distance, bool pinches)
    {
        var (w, h) = Bare();
        using (w)
        {
            h.scalePinchAmount = 0.2f;
            Assert.Equal(pinches, h.scaleIntention(distance, 0.5f));
        }
    }

    [Theory]
    [InlineData(0.75f, true)]  // apart by exactly the amount: a pinch
    [InlineData(0.25f, true)]  // closer by exactly the amount
    [InlineData(0.74f, false)]
    [InlineData(0.26f, false)]
    public void The_pinch_test_counts_a_change_of_exactly_the_pinch_amount(float distance, bool pinches)
    {
        var (w, h) = Bare();
        using (w)
        {
            h.scalePinchAmount = 0.25f; // 0.5 +- 0.25 are exact in binary, so the boundary is the boundary
            Assert.Equal(pinches, h.scaleIntention(distance, 0.5f));
        }
    }

    /// <summary>
    /// A single finger is a move whatever the second position holds. Two fingers are one only while
    /// close: 0.1 apart passes and 0.25 does not, so the limit lies between them.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, false)]
    [InlineData(1, 0f, true)]
    [InlineData(2, 0.1f, true)]
    [InlineData(2, 0.25f, false)]
    public void One_finger_or_two_close_together_count_as_a_move(int count, float apart, bool moves)
    {
        var (w, h) = Bare();
        using (w)
        {
            // The count and positions are written straight into the handler; no frame runs that
            // would read the real touches over them.
            h.touchCount = count;
            h.currentPositionN[0] = new Vector2(0.3f, 0.3f);
            h.currentPositionN[1] = new Vector2(0.3f + apart, 0.3f);
            Assert.Equal(moves, h.CheckMoveIntention());
        }
    }

    [Theory]
    [InlineData(500f, 900f, 0)] // touch 0 lower: kept
    [InlineData(900f, 500f, 1)] // touch 1 lower: swapped
    [InlineData(700f, 700f, 1)] // level: swapped
    public void Two_fingers_landing_together_only_fix_their_order_in_that_frame(float y0, float y1, int firstTid)
    {
        using var rig = new ViewRig();
        rig.PlaceIn3D();
        var h = rig.Handler;
        var before = h.offset!.LocalScale;
        var rotationBefore = h.offset.Rotation;

        // Both fingers land before the one step, so the handler meets them in the same frame and
        // has to choose the first by height.
        rig.Fingers.Down(0, new Vector2(300, y0));
        rig.Fingers.Down(1, new Vector2(800, y1));
        rig.App.Step();

        Assert.True(h.touchDefined);
        Assert.Equal(firstTid, h.firstTid);
        // Positions are pixels divided by 1080, and the first entry belongs to the lower finger: y
        // 500 gives about 0.463 in both of the unequal cases.
        Assert.Equal(MathF.Min(y0, y1) / 1080f, h.currentPositionN[0].Y, 5);
        // The cached positions equal the current ones, so this frame carries no change that could
        // turn or scale the content.
        Assert.Equal(h.currentPositionN, h.cachePositionN);
        Assert.False(h.handling || h.startCheckingIntention);
        Assert.Equal(before, h.offset.LocalScale);
        Assert.Equal(rotationBefore, h.offset.Rotation);
    }

    [Fact]
    public void The_finger_that_was_lower_stays_first_when_it_moves_above_the_other()
    {
        using var rig = new ViewRig();
        rig.PlaceIn3D();
        var h = rig.Handler;
        rig.Fingers.Down(0, new Vector2(500, 500));
        rig.Fingers.Down(1, new Vector2(500, 900));
        // This frame fixes finger 0 as the first, being the lower one. The order must then survive
        // the move below.
        rig.App.Step();

        rig.Fingers.Move(0, new Vector2(500, 1000)); // now above finger 1
        rig.App.Step();

        Assert.Equal(0, h.firstTid);
        Assert.Equal(new Vector2(500, 1000) / 1080f, h.currentPositionN[0]);
        // Finger 0 straight above finger 1: the reference angle is exactly 0, so no turn can be recognised.
        Assert.Equal(0f, h.initialAngle);
        // Finger 0 circles finger 1 in steps of 15 degrees up to a quarter turn, at a constant 100
        // pixels. The distance never changes, so no pinch starts, and the angle goes far past the
        // threshold, yet a remainder by the reference 0 is never a turn.
        for (int step = 1; step <= 6; step++)
        {
            float a = step * 15f * Rotations.Deg2Rad;
            rig.Fingers.Move(0, new Vector2(500 + 100 * MathF.Sin(a), 900 + 100 * MathF.Cos(a)));
            rig.App.Step();
        }
        Assert.False(h.rotating);
        Assert.Equal(0f, h.initialAngle);
    }

    [Fact]
    public void A_frame_without_touches_ends_the_gesture_but_keeps_the_finger_order()
    {
        using var rig = new ViewRig();
        rig.PlaceIn3D();
        var h = rig.Handler;
        rig.Fingers.Down(0, new Vector2(300, 900));
        rig.Fingers.Down(1, new Vector2(700, 500));
        rig.App.Step(2); // the order, then the reference angle and distance
        // The distance grows from about 566 to 849 pixels, or from 0.52 to 0.79 once divided by
        // 1080.
        rig.Fingers.Move(0, new Vector2(100, 1100)); // apart by far more than the pinch amount
        rig.App.Step();
        Assert.True(h.scaling && h.handling && h.startCheckingIntention);

        rig.Fingers.Up(0);
        rig.Fingers.Up(1);
        // Two steps, so that at least one frame runs with no touch at all; that frame is what
        // clears the flags.
        rig.App.Step(2);

        Assert.False(h.scaling || h.rotating || h.handling || h.startCheckingIntention || h.touchedContent || h.touchedMesh);
        // Finger 1 landed lower, at 500 against 900, and remains the first after the reset. The
        // order is only chosen anew when two fingers land again.
        Assert.Equal(1, h.firstTid);
    }

    [Fact]
    public void After_a_pinch_in_the_3D_view_one_remaining_finger_does_not_orbit_until_all_are_lifted()
    {
        using var rig = new ViewRig();
        rig.PlaceIn3D();
        var h = rig.Handler;
        rig.Fingers.Down(0, new Vector2(300, 900));
        rig.Fingers.Down(1, new Vector2(700, 900));
        rig.App.Step(2);
        // Widens the fingers from 400 to 700 pixels, about 0.28 of 1080, which is enough for a
        // pinch.
        rig.Fingers.Move(1, new Vector2(1000, 900));
        rig.App.Step();
        Assert.True(h.scaling);

        rig.Fingers.Up(1);
        rig.App.Step();
        // Read after the lift, so that the comparison covers only what the remaining finger does.
        var turned = h.offset!.Rotation;
        rig.Fingers.Move(0, new Vector2(600, 1200));
        rig.App.Step();
        Assert.Equal(turned, h.offset.Rotation);

        // Lifting the last finger and letting frames pass without touches ends the gesture. The
        // same path that did nothing above then turns the content.
        rig.Fingers.Up(0);
        rig.App.Step(2);
        rig.Fingers.Down(0, new Vector2(300, 900));
        rig.App.Step();
        rig.Fingers.Move(0, new Vector2(600, 1200));
        rig.App.Step();
        Assert.NotEqual(turned, h.offset.Rotation); // a fresh one-finger contact orbits
    }

    [Fact]
    public void With_three_fingers_down_nothing_is_handled_until_one_lifts()
    {
        using var rig = new ViewRig();
        rig.PlaceIn3D();
        var h = rig.Handler;
        rig.Fingers.Down(0, new Vector2(300, 900));
        rig.Fingers.Down(1, new Vector2(700, 900));
        rig.App.Step(2);
        rig.Fingers.Down(2, new Vector2(500, 300));
        rig.App.Step();
        // Read once the third finger is down, so only the move below could change it. That move is
        // the one from 400 to 700 pixels that pinches with two fingers.
        var scale = h.offset!.LocalScale;
        rig.Fingers.Move(1, new Vector2(1000, 900));
        rig.App.Step();

        Assert.Equal(3, h.touchCount);
        Assert.False(h.scaling);
        Assert.Equal(scale, h.offset.LocalScale);
    }
}
