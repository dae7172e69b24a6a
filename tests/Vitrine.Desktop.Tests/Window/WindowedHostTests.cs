namespace Vitrine.Desktop.Tests.Window;

/// <summary>The host's windowed run, end to end (one window at a time: Raylib has one).</summary>
[Collection("window")]
public class WindowedHostTests
{
    [WindowFact]
    public void Without_headless_the_start_scene_runs_in_a_window_and_the_screenshot_frame_ends_the_run()
    {
        using var host = new HostFixture();
        var shot = Path.Combine(host.DataDir, "shot.png");
        var (code, _, error) = host.Run([.. host.Paths, "--frames", "3", "--screenshot", shot, "--no-vsync"]);
        Assert.True(code == 0, error);
        Assert.True(File.Exists(shot));
        Assert.Contains("Ran 3 frames", File.ReadAllText(host.LogFile));
    }
}
