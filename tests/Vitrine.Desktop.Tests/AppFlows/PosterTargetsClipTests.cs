using Vitrine.App;
using Vitrine.Engine;

namespace Vitrine.Desktop.Tests;

/// <summary>The clip window of "Poster targets" (scene 7) in full screen: its own close control, a tap, the back key.</summary>
public class PosterTargetsClipTests
{
    [Fact]
    public void In_full_screen_a_tap_pauses_Close_and_the_back_key_bring_the_window_back_and_the_scene_stays()
    {
        using var app = new ShippedApp();
        var replay = app.WriteReplay("""
            { "events": [
              { "frame": 30, "type": "tapObject", "path": "Canvas/Safe Area/Clip Window" },
              { "frame": 40, "type": "tapObject", "path": "Canvas/Safe Area/Clip Window/Full Screen" },
              { "frame": 50, "type": "tap", "viewport": [0.5, 0.4] },
              { "frame": 60, "type": "tapObject", "path": "Canvas/Safe Area/Full Screen Controls/Close" },
              { "frame": 70, "type": "tapObject", "path": "Canvas/Safe Area/Clip Window/Full Screen" },
              { "frame": 80, "type": "back" }
            ] }
            """);
        var world = app.Start(replay: replay, scene: 7);
        for (int f = 0; f < 10; f++) world.Step(ShippedApp.Frame);
        var clip = world.Objects.FindByPath("Canvas/Safe Area/Clip Window")!.GetComponent<VideoController_Simple>()!;
        var controls = world.Objects.FindByPath("Canvas/Safe Area/Full Screen Controls")!;
        void RunTo(int frame) { while (world.Time.FrameCount < frame) world.Step(ShippedApp.Frame); }

        RunTo(45);
        Assert.True(clip.isFullscreen);
        Assert.True(clip.isPlaying);
        Assert.True(controls.ActiveInHierarchy, "the full screen has its close control");
        RunTo(55);
        Assert.False(clip.isPlaying); // the tap paused it
        Assert.True(clip.isFullscreen);
        RunTo(65);
        Assert.False(clip.isFullscreen); // Close
        Assert.False(controls.ActiveInHierarchy);
        RunTo(75);
        Assert.True(clip.isFullscreen);
        RunTo(90);
        Assert.False(clip.isFullscreen); // the back key closed the full screen...
        Assert.NotNull(world.Scenes.GetSceneByBuildIndex(7)); // ...and did not leave the scene
        Assert.Null(world.Scenes.GetSceneByBuildIndex(0));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void No_detected_plane_is_drawn_over_the_posters()
    {
        using var app = new ShippedApp();
        // Looking down at poster 2 on the plinth, long enough for a plane search to find its top.
        var replay = app.WriteReplay("""{ "events": [ { "frame": 2, "type": "devicePose", "position": [0.6, 1.5, -0.2], "rotation": [60, 0, 0] } ] }""");
        var world = app.Start(replay: replay, scene: 7);
        for (int f = 0; f < 240; f++) world.Step(ShippedApp.Frame);
        Assert.Empty(world.FindFirst<Vitrine.XR.PlaneDetector>()!.Trackables);
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
