/*
 * Checks the screen model that stands between the program, which asks for orientations, and the
 * host, which reports size and how the device is held. Three inputs meet in one state: the
 * Orientation setter makes a request, RotateDevice and ReportOrientation tell of the device, and
 * SetSize tells of the surface. The tests compare both the resulting state and the exact order of
 * events, recorded by the Events helper. An Events object must be created before the changes it
 * should see, as it subscribes in its constructor.
 */
namespace Vitrine.Engine.Tests.Platform;

public class ScreenStateTests
{
    /// <summary>Counts the screen's events in the order they come.</summary>
    private sealed class Events
    {
        public readonly List<string> Seen = new();

        public Events(ScreenState s)
        {
            // The handlers read the screen while the event is being raised, so each entry shows
            // what a listener would see. "resized 1920x1080 LandscapeLeft" therefore proves that
            // the orientation was already updated when Resized fired.
            s.Resized += () => Seen.Add($"resized {s.Width}x{s.Height} {s.Orientation}");
            s.OrientationChanged += () => Seen.Add($"orientation {s.Orientation} {s.Width}x{s.Height}");
            s.OrientationRequested += o => Seen.Add($"requested {o}");
        }
    }

    [Fact]
    public void A_new_screen_is_an_upright_phone()
    {
        var s = new ScreenState();
        Assert.Equal((1080, 1920, 420f), (s.Width, s.Height, s.Dpi));
        Assert.Equal(new Rect(0, 0, 1080, 1920), s.SafeArea);
        Assert.Equal(ScreenOrientation.Portrait, s.Orientation);
        Assert.Equal(ScreenOrientation.Portrait, s.RequestedOrientation);
        Assert.Equal(ScreenState.SystemSetting, s.SleepTimeout);
        s.SleepTimeout = ScreenState.NeverSleep;
        // The numbers themselves are checked, not just the names, so the two constants can't be
        // renumbered unnoticed.
        Assert.Equal(-1, s.SleepTimeout);
        Assert.Equal(-2, ScreenState.SystemSetting);
    }

    [Fact]
    public void Forcing_an_orientation_turns_the_screen_at_once_and_tells_the_host()
    {
        var s = new ScreenState();
        var e = new Events(s);

        s.Orientation = ScreenOrientation.LandscapeLeft;
        Assert.Equal((1920, 1080), (s.Width, s.Height));
        s.Orientation = ScreenOrientation.LandscapeRight; // same shape: no resize
        s.Orientation = ScreenOrientation.LandscapeRight; // nothing new
        s.Orientation = ScreenOrientation.Portrait;

        // The order for one change is request, resize, orientation. Turning from one landscape to
        // the other keeps 1920x1080 and so skips the resize, and repeating the current request
        // adds nothing.
        Assert.Equal(new[]
        {
            "requested LandscapeLeft", "resized 1920x1080 LandscapeLeft", "orientation LandscapeLeft 1920x1080",
            "requested LandscapeRight", "orientation LandscapeRight 1920x1080",
            "requested Portrait", "resized 1080x1920 Portrait", "orientation Portrait 1080x1920",
        }, e.Seen);
    }

    /// <summary>
    /// Rectangles count y from the bottom. Upright, y 50 plus height 1770 ends at 1820, which
    /// leaves 100 free at the top of 1920. In LandscapeLeft those 100 become x, and 100 + 1770
    /// leaves 50 on the right; LandscapeRight mirrors this with x 50 and 100 left over on the
    /// right.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.Portrait, 0, 50, 1080, 1770)]
    [InlineData(ScreenOrientation.LandscapeLeft, 100, 0, 1770, 1080)]      // the notch is now on the left
    [InlineData(ScreenOrientation.PortraitUpsideDown, 0, 100, 1080, 1770)] // ... at the bottom
    [InlineData(ScreenOrientation.LandscapeRight, 50, 0, 1770, 1080)]     // ... on the right
    public void The_safe_area_turns_with_the_device(ScreenOrientation to, float x, float y, float w, float h)
    {
        var s = new ScreenState();
        s.SetSize(1080, 1920, 420, new Rect(0, 50, 1080, 1770)); // a notch of 100 at the top, 50 below
        s.Orientation = to;
        Assert.Equal(new Rect(x, y, w, h), s.SafeArea);

        s.Orientation = ScreenOrientation.Portrait;
        // Turning back must give the starting rectangle exactly, so repeated turns may not let it
        // drift or swap its margins.
        Assert.Equal(new Rect(0, 50, 1080, 1770), s.SafeArea);
    }

    [Fact]
    public void Automatic_rotation_follows_the_device_and_a_forced_orientation_ignores_it()
    {
        var s = new ScreenState();
        s.Orientation = ScreenOrientation.AutoRotation;
        Assert.Equal(ScreenOrientation.Portrait, s.Orientation); // the request is not what the screen shows
        Assert.Equal(ScreenOrientation.AutoRotation, s.RequestedOrientation);

        s.RotateDevice(ScreenOrientation.LandscapeLeft);
        Assert.Equal((ScreenOrientation.LandscapeLeft, 1920, 1080), (s.Orientation, s.Width, s.Height));

        s.Orientation = ScreenOrientation.Portrait;
        // The forced portrait hides this turn, but the screen still remembers it: releasing the
        // orientation below shows LandscapeRight without another report from the device.
        s.RotateDevice(ScreenOrientation.LandscapeRight);
        Assert.Equal((ScreenOrientation.Portrait, 1080, 1920), (s.Orientation, s.Width, s.Height));

        s.Orientation = ScreenOrientation.AutoRotation; // released: shows how the device is held
        Assert.Equal((ScreenOrientation.LandscapeRight, 1920, 1080), (s.Orientation, s.Width, s.Height));
    }

    [Fact]
    public void The_host_sets_size_and_the_orientation_follows_a_shape_that_no_longer_fits()
    {
        var s = new ScreenState();
        var e = new Events(s);

        s.SetSize(1536, 2048, 264);
        Assert.Equal(new Rect(0, 0, 1536, 2048), s.SafeArea);
        s.SetSize(1536, 2048, 264); // unchanged: no event
        // Clipping cuts x from -10 to 0 and the right edge from 4990 to 2048, while y 20 to 1020
        // already fits. The new shape is wider than tall, so Portrait no longer fits and
        // LandscapeLeft takes its place.
        s.SetSize(2048, 1536, 264, new Rect(-10, 20, 5000, 1000)); // clipped to the screen
        Assert.Equal(new Rect(0, 20, 2048, 1000), s.SafeArea);

        // There is no "requested" entry, because the change came from the host and needn't be sent
        // back to it.
        Assert.Equal(new[]
        {
            "resized 1536x2048 Portrait",
            "resized 2048x1536 LandscapeLeft", "orientation LandscapeLeft 2048x1536",
        }, e.Seen);
        // A zero width and a NaN density are both refused with an exception. NaN needs care, since
        // every ordered comparison with it is false and a plain "dpi <= 0" would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetSize(0, 100, 100));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetSize(100, 100, float.NaN));
    }

    [Fact]
    public void An_undetermined_report_stays_until_something_says_otherwise()
    {
        var s = new ScreenState();
        var e = new Events(s);

        s.ReportOrientation(ScreenOrientation.Unknown);
        s.SetSize(1920, 1080, 420); // turned while the platform cannot tell
        Assert.Equal(ScreenOrientation.Unknown, s.Orientation);
        s.Orientation = ScreenOrientation.Unknown; // not a request
        Assert.Equal(ScreenOrientation.Portrait, s.RequestedOrientation);

        // Portrait is already the standing request, but the screen shows Unknown at 1920x1080, so
        // the setter must still act. As the request itself doesn't change, the list below has no
        // "requested Portrait" entry.
        s.Orientation = ScreenOrientation.Portrait;
        Assert.Equal((ScreenOrientation.Portrait, 1080, 1920), (s.Orientation, s.Width, s.Height));
        Assert.Equal(new[]
        {
            "orientation Unknown 1080x1920", "resized 1920x1080 Unknown",
            "resized 1080x1920 Portrait", "orientation Portrait 1080x1920",
        }, e.Seen);
    }
}
