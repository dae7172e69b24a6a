namespace Vitrine.Desktop.Tests;

public class BadOptionTests
{
    [Theory]
    [InlineData("--frames abc", "--frames 'abc' is not a whole number of 0 or more.")]
    [InlineData("--frames -1", "--frames '-1' is not a whole number of 0 or more.")]
    [InlineData("--scene x", "--scene 'x' is not a whole number of 0 or more.")]
    [InlineData("--scene 3", "--scene 3 is not in the build list (scenes 0 to 0).")]
    [InlineData("--add-scene 2", "--add-scene 2 is not in the build list (scenes 0 to 0).")]
    [InlineData("--device 10x", "--device: unknown device \"10x\": expected phone | phone-notch | tablet | WIDTHxHEIGHT@DPI")]
    [InlineData("--device 0x100@300", "--device: device \"0x100@300\": each side must be 16 to 16384 pixels")]
    [InlineData("--replay REPLAY/missing.json", "Replay file 'REPLAY/missing.json': not found")]
    [InlineData("--replay REPLAY/bad.json", "Replay file 'REPLAY/bad.json': event 2 (frame 4, tap): needs either")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'.")]
    public void A_bad_value_is_a_clear_message_and_exit_2_with_nothing_run(string args, string expected)
    {
        using var host = new HostFixture();
        host.WriteFile("bad.json", """{ "events": [ { "frame": 1, "type": "back" }, { "frame": 4, "type": "tap" } ] }""");
        var argv = args.Replace("REPLAY", host.Root).Split(' ');
        string[] frames = args.StartsWith("--frames") ? [] : ["--frames", "3"];
        var (code, _, error) = host.Run([.. host.Paths, "--headless", .. frames, "--dump", host.DumpFile, .. argv]);

        Assert.Equal(2, code);
        Assert.Contains(expected.Replace("REPLAY", host.Root), error);
        Assert.DoesNotContain("   at ", error);
        Assert.False(File.Exists(host.DumpFile));
    }
}
