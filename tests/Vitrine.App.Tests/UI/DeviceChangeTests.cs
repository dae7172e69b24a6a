/*
 * Checks the notices DeviceChange sends when the simulated screen turns or changes size. Watched
 * opens an empty scene and registers two listeners that write into one list, then the tests alter
 * the screen, step, and compare the list. DeviceChange is reached through static members, so its
 * last test also covers how its single instance is made, kept and destroyed.
 */
using Vitrine.Engine;

namespace Vitrine.App.Tests;

public sealed class DeviceChangeTests
{
    /// <summary>
    /// Adding a listener is what creates the watcher. The two steps let it read the starting screen
    /// first; a notice sent during them would stay in the list and fail the exact comparisons.
    /// </summary>
    private static (AppWorld, List<string>) Watched()
    {
        var w = new AppWorld();
        w.WriteBuildList(AppWorld.Empty);
        w.Open(0);
        var seen = new List<string>();
        DeviceChange.AddOrientationChangeListener(() => seen.Add("orientation"));
        DeviceChange.AddResolutionChangeListener(() => seen.Add("resolution"));
        w.Step(2);
        return (w, seen);
    }

    [Fact]
    public void A_rotation_fires_the_orientation_notice_once_and_no_resolution_notice()
    {
        var (w, seen) = Watched();
        using var _ = w;
        w.World.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        w.Step(2);
        Assert.Equal(["orientation"], seen);
        // The stored resolution keeps its upright 1080 by 1920 after the turn.
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), DeviceChange.resolution);
    }

    [Fact]
    public void A_new_size_that_is_not_a_swap_fires_the_resolution_notice()
    {
        var (w, seen) = Watched();
        using var _ = w;
        // Only the height changes, from 1920 to 2400, so the new size can't be taken for width and
        // height trading places.
        w.World.Screen.SetSize(1080, 2400, 420);
        w.Step(2);
        Assert.Equal(["resolution"], seen);
        Assert.Equal(new System.Numerics.Vector2(1080, 2400), DeviceChange.resolution);
    }

    [Fact]
    public void An_undetermined_orientation_fires_nothing()
    {
        var (w, seen) = Watched();
        using var _ = w;
        w.World.Screen.ReportOrientation(ScreenOrientation.Unknown);
        w.World.Screen.SetSize(1920, 1080, 420); // the shape turns while the platform says "undetermined"
        w.Step(2);
        Assert.DoesNotContain("orientation", seen);
    }

    [Fact]
    public void The_watcher_is_made_once_lives_across_scenes_and_clears_its_listeners_when_destroyed()
    {
        var (w, seen) = Watched();
        using var _ = w;
        Assert.Single(w.World.FindAll<DeviceChange>());
        Assert.Equal("ScreenWatcher", DeviceChange.Instance!.Name);
        w.Open(0);
        Assert.True(DeviceChange.Instance != null);
        // Destruction is followed by a step before the instance is read as gone. Adding a listener
        // then makes a new watcher.
        Engine.EngineObject.Destroy(DeviceChange.Instance!.SceneObject);
        w.Step();
        Assert.True(DeviceChange.Instance == null);
        DeviceChange.AddOrientationChangeListener(() => seen.Add("again"));
        Assert.True(DeviceChange.Instance != null);
        // Gives the new watcher its portrait reading before the turn, so that the turn counts as a
        // change.
        w.Step();
        Assert.Equal(ScreenOrientation.Portrait, DeviceChange.orientation);
        w.World.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        w.Step(2);
        // The listeners from Watched would have added "orientation" here had they outlived the
        // destroyed watcher.
        Assert.Equal(["again"], seen);
    }
}
