/*
 * Starts the host on a small inline scene without asking for a headless run, then judges the run
 * from its exit code, its log and, in one test, its picture. HostFixture supplies the paths, the
 * data folder and the log file, so those are read while the fixture is still in use. A limit of
 * three frames makes the run end without anyone closing the window.
 */
using Vitrine.Engine;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>The host's windowed run, end to end (one window at a time: Raylib has one).</summary>
[Collection(OpensWindows.Name)]
public class WindowedHostTests
{
    /// <summary>
    /// The panel covers the middle fifth of the height (0.4 to 0.6), so the camera's background
    /// stays visible above and below it, and the label stretches over the whole panel.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.5, -4],
            "components": [ { "type": "Camera", "backgroundColor": "#203040" } ] },
          { "name": "Canvas", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ],
            "children": [ { "name": "Title",
              "components": [ { "type": "ScreenRect", "anchorMin": [0.1, 0.4], "anchorMax": [0.9, 0.6], "sizeDelta": [0, 0] },
                              { "type": "Image", "color": "#E0E0E0" } ],
              "children": [ { "name": "Text", "components": [
                  { "type": "ScreenRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  { "type": "Label", "text": "Vitrine", "fontSize": 40, "alignment": "Center", "color": "#101010" } ] } ] } ] }
        ] }
        """;

    [WindowFact]
    public void Without_headless_the_start_scene_runs_in_a_window_and_the_screenshot_frame_ends_the_run()
    {
        using var host = new HostFixture(Scene);
        var shot = Path.Combine(host.DataDir, "shot.png");
        var (code, _, error) = host.Run([.. host.Paths, "--frames", "3", "--screenshot", shot, "--no-vsync"]);
        // The host's error text is the assertion message, so a failed start explains itself in the
        // test output.
        Assert.True(code == 0, error);
        Assert.Contains("Ran 3 frames", File.ReadAllText(host.LogFile));

        // The picture, not just the file: the background, the panel and the dark text all show.
        var picture = Texture.Decode(File.ReadAllBytes(shot))!;
        // Scaling by 8 and cutting to a byte merges close shades, so slight colour differences
        // rarely add entries. The scene's own colours stay apart: background #203040 gives (1, 1,
        // 2), panel #E0E0E0 gives (7, 7, 7) and text #101010 gives (0, 0, 0), which makes the
        // three required below.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < picture.Height; y += 3)
            for (int x = 0; x < picture.Width; x += 3)
            {
                var c = picture.GetPixel(x, y);
                colours.Add(((byte)(c.R * 8), (byte)(c.G * 8), (byte)(c.B * 8)));
            }
        Assert.True(colours.Count >= 3, $"the frame is not one colour ({colours.Count} colours)");
        Assert.True(Pictures.Find(picture, new Color(0x10 / 255f, 0x10 / 255f, 0x10 / 255f), 0.1f).Count > 30, "the label's text is drawn");
    }

    [WindowFact]
    public void A_window_run_without_a_screenshot_runs_its_frames()
    {
        using var host = new HostFixture(Scene);
        var (code, _, error) = host.Run([.. host.Paths, "--frames", "3", "--no-vsync"]);
        Assert.True(code == 0, error);
        Assert.Contains("Ran 3 frames", File.ReadAllText(host.LogFile));
    }
}
