/*
 * Starts the host with command lines and replay files it must refuse, and judges the refusal from
 * outside: the exit code, the error text and the absence of a dump. A row of the theory carries
 * the arguments, an optional replay file and the expected message; the test body turns them into
 * an argument array, adds the ordinary options the row does not test itself, and runs the host
 * once. The last test covers the good side, the help text, which must name the same defaults and
 * room-file rule that the refusals enforce.
 */
namespace Vitrine.Desktop.Tests;

public class BadOptionTests
{
    /// <summary>
    /// Bad command lines and bad replay files: each its exit code 2, its message and nothing run. In the
    /// arguments, REPLAY is the test's folder, REPLAY/r.json the replay given beside the row, and '' an empty argument.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", null, "--frames 'abc' is not a whole number of 0 or more.")]
    [InlineData("--frames -1", null, "--frames '-1' is not a whole number of 0 or more.")]
    [InlineData("--scene x", null, "--scene 'x' is not a whole number of 0 or more.")]
    [InlineData("--scene 3", null, "--scene 3 is not in the build list (scenes 0 to 0).")]
    [InlineData("--add-scene 2", null, "--add-scene 2 is not in the build list (scenes 0 to 0).")]
    [InlineData("--device 10x", null, "--device: unknown device \"10x\": expected phone | phone-notch | tablet | WIDTHxHEIGHT@DPI")]
    [InlineData("--device 0x100@300", null, "--device: device \"0x100@300\": each side must be 16 to 16384 pixels")]
    [InlineData("--data-dir ''", null, "--data-dir: the name is empty.")]
    [InlineData("--dump ''", null, "--dump: the name is empty.")]
    [InlineData("--ar-room ../../../../etc/passwd", null, "--ar-room '../../../../etc/passwd' leads outside the assets folder; give an absolute path for a room file of your own.")]
    [InlineData("--ar-room rooms/none.json", null, "--ar-room 'rooms/none.json': there is no such file")]
    [InlineData("--ar-room environment", null, "--ar-room 'environment' is a folder, not a room file.")]
    [InlineData("--bogus", null, "Unrecognized command or argument '--bogus'.")]
    [InlineData("--replay REPLAY/missing.json", null, "Replay file 'REPLAY/missing.json': not found")]
    [InlineData("--replay REPLAY/r.json", """{ "events": [ { "frame": 1, "type": "back" }, { "frame": 4, "type": "tap" } ] }""",
        "Replay file 'REPLAY/r.json': event 2 (frame 4, tap): needs either \"position\": [x, y] in pixels or \"viewport\": [fx, fy]")]
    [InlineData("--replay REPLAY/r.json", """{ "events": [ { "frame": "five", "type": "back" } ] }""",
        "Replay file 'REPLAY/r.json': event 1 (back): needs a \"frame\": a whole number from 1 (the first frame) to 1000000")]
    [InlineData("--replay REPLAY/r.json", """{ "events": [ { "frame": true, "type": "back" } ] }""",
        "Replay file 'REPLAY/r.json': event 1 (back): needs a \"frame\": a whole number from 1 (the first frame) to 1000000")]
    [InlineData("--replay REPLAY/r.json", """{ "events": [ { "frame": 2, "type": "tap", "finger": "a", "position": [1, 2] } ] }""",
        "Replay file 'REPLAY/r.json': event 1 (frame 2, tap): \"finger\" must be a whole number from 0 to 9")]
    [InlineData("--replay REPLAY/r.json", """{ "events": [ { "frame": 2, "type": "drag", "from": [0, 0], "to": [9, 9], "frames": "x" } ] }""",
        "Replay file 'REPLAY/r.json': event 1 (frame 2, drag): needs \"frames\": the number of frames the finger moves over, a whole number from 1 to 36000")]
    [InlineData("--replay REPLAY/r.json", """{ "events": [ { "frame": 2, "type": "drag", "from": [0, 0], "to": [9, 9], "frames": 2000000000 } ] }""",
        "Replay file 'REPLAY/r.json': event 1 (frame 2, drag): needs \"frames\": the number of frames the finger moves over, a whole number from 1 to 36000")]
    [InlineData("--replay REPLAY/r.json", """{ "events": [ { "frame": 2, "type": "tap", "position": [1e12, 5] } ] }""",
        "Replay file 'REPLAY/r.json': event 1 (frame 2, tap): \"position\" has 1E+12, beyond the ±100000 a replay may use")]
    [InlineData("--replay REPLAY/r.json", """{ "events": [ { "frame": 2, "type": "swipe" } ] }""",
        "Replay file 'REPLAY/r.json': event 1 (frame 2, swipe): unknown type 'swipe' (touch, tap, drag, tapObject, back, waitIdle, devicePose, turnDevice, permission or key)")]
    [InlineData("--replay REPLAY/r.json", """{ "start": { "device": "10x" }, "events": [] }""",
        "Replay file 'REPLAY/r.json': \"start\": device: unknown device \"10x\": expected phone | phone-notch | tablet | WIDTHxHEIGHT@DPI.")]
    [InlineData("--replay REPLAY/r.json", """{ "start": { "scene": 3 }, "events": [] }""", "--scene 3 is not in the build list (scenes 0 to 0).")]
    [InlineData("--replay REPLAY/r.json", """{ "start": { "ar": { "profile": "maybe" } }, "events": [] }""", "(the command line or the replay file 'REPLAY/r.json': \"start\")")]
    [InlineData("--replay REPLAY/r.json", """{ "start": { "permissions": "camera=perhaps" }, "events": [] }""", "Replay file 'REPLAY/r.json': \"start\": ")]
    public void A_bad_value_is_a_clear_message_and_exit_2_with_nothing_run(string args, string? replay, string expected)
    {
        // The fixture gives the row its own folder. The --scene and --add-scene rows rely on its
        // build list holding scene 0 alone, which is why 3 and 2 are out of range.
        using var host = new HostFixture();
        if (replay != null) host.WriteFile("r.json", replay);
        // The placeholder is replaced first, then the text is cut at single spaces, and last ''
        // becomes an empty string. So "--dump ''" ends as the two arguments --dump and an empty
        // one, which a plain split could not express. There is no quoting: an argument written in
        // a row cannot contain a space.
        var argv = args.Replace("REPLAY", host.Root).Split(' ').Select(a => a == "''" ? "" : a).ToArray();
        // A limit of three frames, so that a bad value accepted by mistake ends in a short run.
        // Rows that test --frames bring their own, and the option must not be there twice.
        string[] frames = args.StartsWith("--frames", StringComparison.Ordinal) ? [] : ["--frames", "3"];
        // The fixture's usual paths include a data folder, which would clash with the one a
        // --data-dir row gives; such a row gets the log file alone.
        string[] paths = args.StartsWith("--data-dir", StringComparison.Ordinal) ? ["--log-file", host.LogFile] : host.Paths;
        // A dump is asked for because it is the evidence used below: a run that got going would
        // leave this file behind.
        string[] dump = args.StartsWith("--dump", StringComparison.Ordinal) ? [] : ["--dump", host.DumpFile];
        // The row's arguments come last, after valid ones, so the refusal can be put down to the
        // row.
        var (code, _, error) = host.Run([.. paths, "--headless", .. frames, .. dump, .. argv]);

        Assert.Equal(2, code);
        // The expected text gets the same replacement as the arguments, since messages quote the
        // replay path. It is matched as a part of the output, so a row may give just the beginning
        // of a message, as the permissions row does.
        Assert.Contains(expected.Replace("REPLAY", host.Root), error);
        // Stack trace lines begin this way in .NET; a bad value must be reported as a message and
        // not as an escaped exception.
        Assert.DoesNotContain("   at ", error);
        Assert.False(File.Exists(host.DumpFile));
    }

    [Fact]
    public void Help_names_the_default_device_and_where_room_files_may_come_from()
    {
        // Help is asked for alone, without paths or --headless. Both phrases must appear unbroken
        // in the output, so rewording or wrapping them in the help text fails here; the second
        // states the rule that the --ar-room rows above see enforced.
        using var host = new HostFixture();
        var (code, output, _) = host.Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("[default: phone]", output);
        Assert.Contains("a path relative to the assets folder (and inside it), or an absolute path to a file of your own", output);
    }
}
