/*
 * Checks how a device's size and density are read from text and how they reach the engine's screen
 * state through a window of another size. A preset goes into a DeviceScreen, a window size comes
 * from FitWindow or is given outright, and Apply writes size, density, orientation and safe area
 * into a ScreenState, where the assertions look. After a Rotate the tests call Apply again before
 * reading that state. No real window is opened.
 */
using Vitrine.Desktop.Window;
using Vitrine.Engine;

namespace Vitrine.Desktop.Tests.Window;

public sealed class DeviceScreenTests
{
    [Theory]
    [InlineData("phone", 1080, 1920, 420f)]
    [InlineData("Tablet", 1536, 2048, 264f)]
    [InlineData("2400x1080@400", 2400, 1080, 400f)]
    [InlineData(" 1280X800@213.5 ", 1280, 800, 213.5f)]
    public void Parses_named_and_custom_devices(string text, int w, int h, float dpi)
    {
        // The parser's own error serves as the failure message. The rows also hold it to ignoring
        // case ("Tablet", "1280X800") and surrounding spaces.
        Assert.True(DevicePreset.TryParse(text, out var p, out var error), error);
        Assert.Equal((w, h, dpi), (p.Width, p.Height, p.Dpi));
    }

    [Theory]
    [InlineData("")]
    [InlineData("watch")]
    [InlineData("1280x800")]
    [InlineData("1280x800@0")]
    [InlineData("8x800@300")]
    [InlineData("1280x-800@300")]
    [InlineData("99999999x800@300")]
    public void Rejects_malformed_devices_with_a_reason(string text)
    {
        // 99999999 still fits an int, so that row needs a limit on the size itself and not just a
        // failed number parse.
        Assert.False(DevicePreset.TryParse(text, out _, out var error));
        Assert.Contains("device", error);
        Assert.Throws<FormatException>(() => DevicePreset.Parse(text));
    }

    /// <summary>Window sizes a person may choose, including ones much smaller than the device.</summary>
    [Theory]
    [InlineData("phone", false)]
    [InlineData("phone-notch", false)]
    [InlineData("tablet", true)]
    [InlineData("2400x1080@400", false)]
    [InlineData("2048x1536@264", true)]
    [InlineData("1280x800@213", true)]
    [InlineData("1280x800@320", false)]
    public void The_tablet_test_reads_the_device_at_any_window_size_and_orientation(string device, bool tablet)
    {
        // The two 1280x800 rows differ only in density: about 7.1 inches across the diagonal at
        // 213 dpi, 4.7 at 320. Pixels alone therefore cannot decide.
        var d = new DeviceScreen(DevicePreset.Parse(device));
        var screen = new ScreenState();
        foreach (int maxHeight in new[] { 4000, 900, 480 })
        {
            var (w, h) = d.FitWindow(4000, maxHeight);
            d.Apply(screen, w, h);
            Assert.Equal(tablet, TabletTest.IsTablet(screen));
        }
        // Apply follows the window's shape, so the size is fitted anew after the turn; the old
        // upright size would turn the device back.
        d.Rotate();
        var (rw, rh) = d.FitWindow(4000, 700);
        d.Apply(screen, rw, rh);
        Assert.Equal(tablet, TabletTest.IsTablet(screen));
    }

    [Fact]
    public void Rotating_swaps_the_sides_and_turns_the_safe_area_with_the_device()
    {
        var d = new DeviceScreen(DevicePreset.PhoneNotch);
        var screen = new ScreenState();
        var (w, h) = d.FitWindow(4000, 4000);
        // Limits of 4000 exceed the device, and FitWindow returns its native pixels without
        // enlarging them.
        Assert.Equal((1170, 2532), (w, h));
        d.Apply(screen, w, h);
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        // Y counts from the bottom: 102 pixels are kept off below and 141 above, which leaves 2289
        // of the 2532 rows.
        Assert.Equal(new Rect(0, 102, 1170, 2532 - 141 - 102), screen.SafeArea);

        d.Rotate();
        d.Apply(screen, h, w);
        Assert.Equal(ScreenOrientation.LandscapeLeft, screen.Orientation);
        Assert.Equal((2532, 1170), (screen.Width, screen.Height));
        // The notch, at the device's top, is now on the left; the home indicator on the right.
        Assert.Equal(new Rect(141, 0, 2532 - 141 - 102, 1170), screen.SafeArea);
        Assert.Equal(460f, screen.Dpi, 1);

        // At half the size the insets halve with the pixels.
        d.Apply(screen, h / 2, w / 2);
        // Half of 141 is 70.5 and comes out as 70, half of 102 is 51, so the safe width is 1145.
        Assert.Equal(new Rect(70, 0, 1266 - 70 - 51, 585), screen.SafeArea);
    }

    [Fact]
    public void A_phone_without_insets_is_safe_everywhere()
    {
        var d = new DeviceScreen(DevicePreset.Phone);
        var screen = new ScreenState();
        d.Apply(screen, 540, 960);
        Assert.Equal(new Rect(0, 0, 540, 960), screen.SafeArea);
        // The density halves with the pixels, which keeps the physical width: 1080 / 420 and 540 /
        // 210 are both about 2.57 inches.
        Assert.Equal(420f / 2, screen.Dpi, 1);
    }

    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, true, ScreenOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.LandscapeRight, true, ScreenOrientation.LandscapeRight)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, false, ScreenOrientation.PortraitUpsideDown)]
    [InlineData(ScreenOrientation.AutoRotation, false, ScreenOrientation.Portrait)]
    [InlineData(ScreenOrientation.Unknown, false, ScreenOrientation.Portrait)]
    public void An_orientation_asked_by_the_app_turns_the_window_only_when_it_changes_shape(
        ScreenOrientation asked, bool turns, ScreenOrientation after)
    {
        var d = new DeviceScreen(DevicePreset.Phone);
        // Request returns whether the window has to change shape, not whether the orientation
        // changed: PortraitUpsideDown gives false and is still taken on.
        Assert.Equal(turns, d.Request(asked));
        Assert.Equal(after, d.Orientation);
    }

    [Fact]
    public void Resizing_the_window_wider_than_high_turns_it_to_landscape()
    {
        var d = new DeviceScreen(DevicePreset.Phone);
        var screen = new ScreenState();
        // 900 x 500 does not match the phone's proportions; being wider than high is enough to
        // turn it.
        d.Apply(screen, 900, 500);
        Assert.Equal(ScreenOrientation.LandscapeLeft, screen.Orientation);
        d.Apply(screen, 500, 900);
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
    }

    [Fact]
    public void The_engine_screen_is_safe_everywhere_until_a_device_sets_insets_and_refuses_empty_sizes()
    {
        var screen = new ScreenState();
        screen.SetSize(300, 500, 420f);
        Assert.Equal(new Rect(0, 0, 300, 500), screen.SafeArea);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetSize(0, 500, 420f));
        // The refused call must leave the earlier size in place.
        Assert.Equal((300, 500), (screen.Width, screen.Height));
    }
}
