using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Vitrine.Desktop.Tests.Window;
using Vitrine.Engine;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// The built program started the way a visitor starts it, in a window on the virtual screen, with the user's
/// folders (XDG variables) pointed into a temporary folder.
/// </summary>
[Collection(OpensWindows.Name)]
public sealed class VisitorStartTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "vitrine-visitor-tests", Guid.NewGuid().ToString("N"));

    private string LogFile => Path.Combine(_home, "state", "vitrine", "vitrine.log");
    private string PreferencesFile => Path.Combine(_home, "config", "vitrine", "preferences.json");

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    private readonly System.Text.StringBuilder _stderr = new();
    private readonly System.Text.StringBuilder _stdout = new();

    private Process Start(params string[] args)
    {
        var dir = AppContext.BaseDirectory;
        var start = new ProcessStartInfo(Path.Combine(dir, "Vitrine.Desktop"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment =
            {
                ["XDG_STATE_HOME"] = Path.Combine(_home, "state"),
                ["XDG_CONFIG_HOME"] = Path.Combine(_home, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(_home, "data"),
                ["XDG_PICTURES_DIR"] = Path.Combine(_home, "pictures"),
            },
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        // Both streams are drained as the app writes, so it never waits on a full pipe.
        p.ErrorDataReceived += (_, e) => { lock (_stderr) _stderr.AppendLine(e.Data); };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) _stdout.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    private const int SigTerm = 15;

    /// <summary>The window's place and size on the screen, once it is there.</summary>
    private static (int X, int Y, int W, int H) WindowOf(Process p)
    {
        for (int i = 0; i < 100; i++)
        {
            var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, ArgumentList = { "search", "--name", "^Vitrine$", "getwindowgeometry", "--shell" } };
            using var x = Process.Start(info)!;
            var text = x.StandardOutput.ReadToEnd();
            x.WaitForExit();
            var values = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(kv => kv.Length == 2)
                .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
            if (values.TryGetValue("WIDTH", out int w) && w > 1) return (values["X"], values["Y"], w, values["HEIGHT"]);
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("the window did not appear");
    }

    private static Texture ScreenShot(string file)
    {
        using (var p = Process.Start(new ProcessStartInfo("import") { ArgumentList = { "-window", "root", file } })!) p.WaitForExit();
        return Texture.Decode(File.ReadAllBytes(file))!;
    }

    private static bool Shows(Texture screen, int x, int y, Color colour)
    {
        var c = screen.GetPixel(x, y); // rows from the top, as the screen counts them
        return MathF.Abs(c.R - colour.R) < 0.06f && MathF.Abs(c.G - colour.G) < 0.06f && MathF.Abs(c.B - colour.B) < 0.06f;
    }

    [ScreenDriverFact]
    public void Started_with_no_options_it_keeps_drawing_counts_instant_clicks_and_ends_cleanly_on_SIGTERM()
    {
        using var app = Start();
        WindowOf(app);
        Thread.Sleep(1500); // it settles on its size and place on the monitor

        // The menu's "See the exhibits" button, 90 reference pixels below the centre of a 1080x1920 layout; its
        // colour shows left of its label. In the exhibit list, the house's card (the first) is 620 up, its picture 180 left. A busy
        // machine may take a while over the first frames, so the screen is looked at until the button is there.
        var button = new Color(0xE8 / 255f, 0xB0 / 255f, 0x4B / 255f);
        int x, y, w, h, cx, cy, bx, by;
        float scale;
        bool drawn;
        for (var until = DateTime.UtcNow + TimeSpan.FromSeconds(30); ; Thread.Sleep(250))
        {
            (x, y, w, h) = WindowOf(app);
            scale = h / 1920f;
            (cx, cy) = (x + w / 2, y + h / 2);
            (bx, by) = (cx, cy + (int)(90 * scale));
            drawn = Shows(ScreenShot(Path.Combine(_home, "menu.png")), bx - (int)(300 * scale), by, button);
            if (drawn || app.HasExited || DateTime.UtcNow > until) break;
        }
        Assert.False(app.HasExited, "the app stopped by itself");
        Assert.True(drawn, "the menu's button is drawn");

        // Instant clicks (press and release at once): the first opens the exhibit list, the second picks the house.
        QuickClickTests.Xdotool("mousemove", bx.ToString(CultureInfo.InvariantCulture), by.ToString(CultureInfo.InvariantCulture), "click", "1");
        Thread.Sleep(1200);
        QuickClickTests.Xdotool("mousemove", (cx - (int)(180 * scale)).ToString(CultureInfo.InvariantCulture), (cy - (int)(620 * scale)).ToString(CultureInfo.InvariantCulture), "click", "1");
        Thread.Sleep(1500);
        Assert.False(app.HasExited, "the app stopped by itself");

        Assert.Equal(0, Kill(app.Id, SigTerm));
        Assert.True(app.WaitForExit(20_000), "the app did not end on SIGTERM");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {_stderr}");

        var lines = File.ReadAllLines(LogFile);
        Assert.Contains("Stop requested", lines[^2]);
        Assert.Matches(@"Ran \d+ frames: 0 errors, 0 warnings$", lines[^1]);
        Assert.True(int.Parse(System.Text.RegularExpressions.Regex.Match(lines[^1], @"Ran (\d+)").Groups[1].Value, CultureInfo.InvariantCulture) > 60, "frames kept coming");
        using var prefs = JsonDocument.Parse(File.ReadAllText(PreferencesFile));
        // The house's card stores the ground-plane house (scene 9).
        Assert.Equal(9, prefs.RootElement.GetProperty("values").GetProperty("ARSceneToLoad").GetProperty("value").GetInt32());
        app.WaitForExit();
        Assert.Equal("", _stdout.ToString());
    }

    /// <summary>Where an interface object of a shipped scene lies in a window at (x, y, w, h): its centre as the app lays it out on the phone, scaled.</summary>
    private static (int X, int Y) OnScreen(int scene, string path, (int X, int Y, int W, int H) window)
    {
        using var shipped = new ShippedApp();
        var world = shipped.Start(scene: scene);
        for (int i = 0; i < 10; i++) world.Step(ShippedApp.Frame);
        var point = world.Input.ScreenPointOfPath!(path) ?? throw new InvalidOperationException($"'{path}' is not shown in scene {scene}");
        float scale = window.H / (float)world.Screen.Height;
        return (window.X + (int)(point.X * scale), window.Y + (int)((world.Screen.Height - point.Y) * scale));
    }

    private static void ClickAt((int X, int Y) at) =>
        QuickClickTests.Xdotool("mousemove", at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture), "click", "1");

    [ScreenDriverFact]
    public void On_a_fresh_machine_the_gallery_shows_the_pictures_that_came_with_the_app()
    {
        // The README's run command: no options, no image server anywhere, the user's folders empty.
        using var app = Start();
        WindowOf(app);
        Thread.Sleep(1500);
        var window = WindowOf(app);
        ClickAt(OnScreen(0, "Canvas/Title Area/Gallery", window));
        Thread.Sleep(1500);
        ClickAt(OnScreen(8, "List Canvas/List Area/Safe Area/Scroll View/Viewport/Content/Page 1/Gallery Item", window));

        // The picture is downloaded from the app's own server on this machine, kept, and shown full screen.
        var picture = Path.Combine(_home, "data", "vitrine", "Galeria", "01.jpg");
        for (int i = 0; i < 100 && !File.Exists(picture); i++) Thread.Sleep(100);
        Thread.Sleep(1000);
        var shot = ScreenShot(Path.Combine(_home, "picture.png"));
        Assert.False(app.HasExited, "the app stopped by itself");
        Assert.Equal(0, Kill(app.Id, SigTerm));
        Assert.True(app.WaitForExit(20_000), "the app did not end on SIGTERM");

        var log = File.ReadAllText(LogFile);
        Assert.True(File.Exists(picture), "the first picture was not downloaded: " + log);
        Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "gallery", "Kestrawind", "Galeria", "01.jpg")), File.ReadAllBytes(picture));
        Assert.Contains("Serving the bundled pictures", log);
        Assert.Matches(@"Ran \d+ frames: 0 errors, 0 warnings\s*$", log);
        // Full screen: the picture covers the middle of the window, where the list showed a grid of thumbnails
        // on the dark background; at least it is not the background colour.
        Assert.False(Shows(shot, window.X + window.W / 2, window.Y + window.H / 2, new Color(0x0E / 255f, 0x11 / 255f, 0x16 / 255f)), "the middle of the screen is empty");
    }

    [WindowFact]
    public void The_whole_app_walk_runs_in_the_window_with_no_error_line()
    {
        // The replay alone says how its session starts; the frame count ends the window's run after its last event.
        using var app = Start("--replay", WholeAppWalkTests.Walk, "--frames", "2420", "--fail-on-error");
        Assert.True(app.WaitForExit(300_000), "the walk did not end");
        var log = File.ReadAllText(LogFile);
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {_stderr}\n{log}");
        Assert.DoesNotContain("[error]", log);
        Assert.Matches(@"Ran 2420 frames: 0 errors, \d+ warnings\s*$", log);
        Assert.True(File.Exists(Path.Combine(_home, "data", "vitrine", "Galeria", "01.jpg")), "the gallery's picture was not opened");
    }

    [WindowFact]
    public void With_frames_and_no_screenshot_the_window_runs_them_and_exits_by_itself()
    {
        using var app = Start("--frames", "30");
        Assert.True(app.WaitForExit(60_000), "the app did not end by itself");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {_stderr}");
        Assert.EndsWith("Ran 30 frames: 0 errors, 0 warnings", File.ReadAllLines(LogFile)[^1]);
    }

    [ScreenDriverFact]
    public void Sized_by_the_window_system_beyond_the_monitor_it_refits_onto_the_screen()
    {
        using var app = Start();
        WindowOf(app);
        Thread.Sleep(1000);
        QuickClickTests.Xdotool("search", "--name", "^Vitrine$", "windowsize", "2400", "3000");
        Thread.Sleep(1500);
        var (x, y, w, h) = WindowOf(app);
        Assert.False(app.HasExited, "the app stopped by itself");
        // The virtual screen is 1280x1024.
        Assert.True(w <= 1280 && h <= 1024, $"the window is {w}x{h}");
        Assert.True(x >= 0 && y >= 0 && x + w <= 1280 && y + h <= 1024, $"the window at {x},{y} {w}x{h} runs off the screen");
        Assert.Equal(0, Kill(app.Id, SigTerm));
        Assert.True(app.WaitForExit(20_000), "the app did not end on SIGTERM");
        Assert.Contains("does not fit the", File.ReadAllText(LogFile));
    }

    [ScreenDriverFact]
    public void Closed_by_the_window_system_it_ends_as_the_close_button_ends_it()
    {
        using var app = Start();
        WindowOf(app);
        Thread.Sleep(1000);
        QuickClickTests.Xdotool("search", "--name", "^Vitrine$", "windowclose");
        Assert.True(app.WaitForExit(20_000), "the app did not end when its window was closed");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {_stderr}");
        var lines = File.ReadAllLines(LogFile);
        Assert.Contains("The window system closed the window", lines[^2]);
        Assert.Matches(@"Ran \d+ frames: 0 errors, 0 warnings$", lines[^1]);
    }
}
