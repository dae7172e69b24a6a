/*
 * Checks how XROptions.TryParse turns command line arguments into the settings of the AR device,
 * and what it reports when a value is bad. Each case is a single line of text that Split cuts into
 * arguments, so the tables read as a user would type them. Good lines are compared option by
 * option with the expected settings, bad ones by the exact error text.
 */
namespace Vitrine.XR.Tests;

public class OptionsTests
{
    /// <summary>
    /// The expected columns are profile, install success, jitter, late floor, loss start and loss
    /// length. The empty line pins the defaults: -1 for no loss start and 2 s for its length, which
    /// also holds when only the start is given, as in "10".
    /// </summary>
    [Theory]
    [InlineData("", ARDeviceProfile.Supported, true, 0f, 0f, -1f, 2f)]
    [InlineData("--ar unsupported", ARDeviceProfile.Unsupported, true, 0f, 0f, -1f, 2f)]
    [InlineData("--ar needs-install --ar-install fail", ARDeviceProfile.NeedsInstall, false, 0f, 0f, -1f, 2f)]
    [InlineData("--ar=needs-install --ar-install=succeed", ARDeviceProfile.NeedsInstall, true, 0f, 0f, -1f, 2f)]
    [InlineData("--ar-jitter 0.02 --ar-late-floor 5", ARDeviceProfile.Supported, true, 0.02f, 5f, -1f, 2f)]
    [InlineData("--ar-tracking-loss 10", ARDeviceProfile.Supported, true, 0f, 0f, 10f, 2f)]
    [InlineData("--ar-tracking-loss 10,0.5", ARDeviceProfile.Supported, true, 0f, 0f, 10f, 0.5f)]
    // The host's own arguments are left alone, even when they look alike.
    [InlineData("--scene 1 --arrows --ar supported --frames 60", ARDeviceProfile.Supported, true, 0f, 0f, -1f, 2f)]
    public void The_device_options_are_read_from_the_command_line(string line, ARDeviceProfile profile, bool install,
        float jitter, float lateFloor, float lossAt, float lossFor)
    {
        // The parser's error is passed as the assertion message, so a refused line shows its
        // reason in the test output.
        Assert.True(XROptions.TryParse(Split(line), out var o, out var error), error);
        Assert.Equal(profile, o.Profile);
        Assert.Equal(install, o.InstallSucceeds);
        Assert.Equal(jitter, o.JitterMetres);
        Assert.Equal(lateFloor, o.LateFloorSeconds);
        Assert.Equal(lossAt, o.TrackingLossAt);
        Assert.Equal(lossFor, o.TrackingLossSeconds);
    }

    /// <summary>
    /// An argument starting with "--" is not taken as a value, so "--ar --ar-jitter 1" leaves --ar
    /// without one, while "-1" is read as a value and then refused for its range. A loss of zero
    /// length, "3,0", is refused too.
    /// </summary>
    [Theory]
    [InlineData("--ar", "--ar needs a value")]
    [InlineData("--ar --ar-jitter 1", "--ar needs a value")]
    [InlineData("--ar maybe", "--ar: 'maybe' is not supported, unsupported or needs-install")]
    [InlineData("--ar-install later", "--ar-install: 'later' is not succeed or fail")]
    [InlineData("--ar-jitter -1", "--ar-jitter: '-1' is not a distance in metres (0 or more)")]
    [InlineData("--ar-late-floor soon", "--ar-late-floor: 'soon' is not a number of seconds (0 or more)")]
    [InlineData("--ar-tracking-loss 3,0", "--ar-tracking-loss: '3,0' is not AT or AT,FOR in seconds")]
    [InlineData("--ar-tracking-loss 1,2,3", "--ar-tracking-loss: '1,2,3' is not AT or AT,FOR in seconds")]
    public void A_bad_value_is_refused_with_a_message_naming_the_option(string line, string message)
    {
        Assert.False(XROptions.TryParse(Split(line), out _, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void The_room_file_can_be_chosen()
    {
        Assert.True(XROptions.TryParse(new[] { "--ar-room", "environment/other.json" }, out var o, out _));
        Assert.Equal("environment/other.json", o.RoomFile);
    }

    /// <summary>
    /// Empty pieces are dropped so that "" gives no arguments at all rather than one empty one.
    /// Quotes are not understood, so a value in the tables cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
