/*
 * Drives NavigateContent and StopNavigation on the handler of a ViewRig and checks the transforms,
 * the camera's culling mask, the plane detector and the debug log. Entering a viewpoint saves the
 * content's place, goes to life size and switches plane detection off; stopping puts place, turn
 * and scale back. PlaceInAR has to run first, because the place it gives is what gets saved and
 * later compared. Each test disposes its own rig, so no state passes between them.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.XR;

namespace Vitrine.App.Tests;

/// <summary>Stepping into the content's viewpoints at life size and back.</summary>
public class ContentNavigationTests
{
    /// <summary>
    /// Allows 1e-3, ten times the default tolerance of the TransformTests helper it calls.
    /// </summary>
    private static void AssertNear(Vector3 e, Vector3 a, float tol = 1e-3f) => TransformTests.AssertNear(e, a, tol);

    /// <summary>
    /// Masks out bit 8 alone, so changes to other layers do not affect the answer.
    /// </summary>
    private static bool PlanesShown(ViewRig rig) => (rig.Camera.CullingMask.Value & (1 << 8)) != 0;

    [Fact]
    public void A_viewpoint_puts_the_visitor_there_at_life_size_and_leaving_restores_the_place_from_before_the_first()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0.3f, 0f, 1.2f));
        var h = rig.Handler;
        // Taken before navigating, because leaving must bring back the turn as well as the
        // position.
        var turn = h.content!.Rotation;

        h.NavigateContent(0);

        Assert.Equal(["Saved content position in (0.30, 0.00, 1.20)"], rig.App.Lines(LogLevel.Debug, "Saved content"));
        Assert.True(h.navigating);
        Assert.Equal(Vector3.One, h.offset!.LocalScale);
        var front = rig.Root.navigationTransforms![0];
        AssertNear(rig.Camera.Transform.Position, front.Position);
        Assert.Equal(rig.Root.navigationPointsParent, front.Parent);
        Assert.Equal(rig.Root.Transform, h.content.Parent);
        // Looking along the viewpoint's x axis: the box is straight ahead, 1 m away, below eye height.
        var ahead = rig.Camera.Transform.InverseTransformPoint(h.centerPivot!.Position);
        Assert.True(ahead.Z > 0.9f && MathF.Abs(ahead.X) < 0.01f, $"{ahead}");
        Assert.False(PlanesShown(rig));
        Assert.False(rig.Detector.Enabled);

        h.NavigateContent(1); // a second viewpoint keeps the first saved place
        Assert.Single(rig.App.Lines(LogLevel.Debug, "Saved content"));
        AssertNear(rig.Camera.Transform.Position, rig.Root.navigationTransforms[1].Position);

        h.StopNavigation();

        Assert.Equal(["Retrieved saved position, current position now is: (0.30, 0.00, 1.20)"],
            rig.App.Lines(LogLevel.Debug, "Retrieved saved position"));
        Assert.False(h.navigating);
        AssertNear(new Vector3(0.3f, 0f, 1.2f), h.content.Position);
        // Back from life size to the 0.5 that placement had given the offset.
        Assert.Equal(new Vector3(0.5f), h.offset.LocalScale);
        Assert.True(Rotations.Angle(turn, h.content.Rotation) < 0.01f);
        Assert.True(PlanesShown(rig));
        Assert.True(rig.Detector.Enabled);
    }

    [Fact]
    public void While_navigating_the_content_rises_and_sinks_with_the_camera()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0.3f, 0f, 1.2f));
        var h = rig.Handler;
        h.NavigateContent(0);
        float y = h.content!.Position.Y;
        // Switched off so that the camera position set by hand below is the one the next frame
        // works with.
        rig.World.FindFirst<DevicePoseDriver>()!.Enabled = false;

        rig.Camera.Transform.Position += new Vector3(0.2f, 0.3f, 0f);
        rig.App.Step();

        Assert.Equal(y + 0.3f, h.content.Position.Y, 4);
    }

    /// <summary>
    /// Both indices lie outside the viewpoints. The place is saved and the detector switched off
    /// whatever the index, while the scale stays at 0.5 and navigating stays false.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_invalid_viewpoint_saves_the_place_but_starts_nothing_and_still_stops_plane_detection(int index)
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0.3f, 0f, 1.2f));
        var h = rig.Handler;

        h.NavigateContent(index);

        Assert.Single(rig.App.Lines(LogLevel.Debug, "Saved content position in "));
        Assert.False(h.navigating);
        Assert.Equal(new Vector3(0.5f), h.offset!.LocalScale);
        Assert.False(rig.Detector.Enabled);
    }

    [Fact]
    public void A_mode_switch_ends_navigation_without_restoring()
    {
        using var rig = new ViewRig();
        rig.PlaceInAR(new Vector3(0.3f, 0f, 1.2f));
        var h = rig.Handler;
        h.NavigateContent(0);

        // The switch clears navigating by itself, so the StopNavigation below returns without
        // logging a retrieval.
        rig.Hub.ActivateAR(false);

        Assert.False(h.navigating);
        h.StopNavigation(); // nothing to stop
        Assert.Empty(rig.App.Lines(LogLevel.Debug, "Retrieved saved position"));
    }
}
