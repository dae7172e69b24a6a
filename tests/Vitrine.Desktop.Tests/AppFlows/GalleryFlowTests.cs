/*
 * Runs the shipped gallery against pictures whose bytes the tests know, and compares what lands in
 * the app's data folder, and how often the server was asked, with what was served. Setup writes
 * six JPEGs to a temporary folder, keeps their bytes in a dictionary and starts an image server on
 * that folder. Four tests play a replay through the test host and then read its log, data folder
 * or dump. The kill test starts the app as a separate process, because it has to end it abruptly,
 * and reuses one data folder so that later starts meet what earlier ones left.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vitrine.ImageServer;
using Vitrine.Testing;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// The shipped gallery against the real image server: the tour replay run headless by the host, and the app
/// killed (SIGKILL, as a child process) in the middle of downloads.
/// </summary>
public sealed class GalleryFlowTests : IAsyncLifetime
{
    /// <summary>
    /// The server's root folder; pictures lie under Kestrawind/Galeria in it, so the folder path is
    /// also the request path that the tests count.
    /// </summary>
    private readonly DirectoryInfo _served = Directory.CreateTempSubdirectory("vitrine-gallery-flow-");
    private ImageServerHost _server = null!;
    /// <summary>
    /// The served bytes, keyed by path relative to the app's data folder with forward slashes, such
    /// as "Galeria/01.jpg". Both the tour checks and the partial-picture check look pictures up by
    /// this key.
    /// </summary>
    private readonly Dictionary<string, byte[]> _images = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test and awaits this first, so every test
    /// begins with its own folder and server, and request counts don't carry over.
    /// </summary>
    public async Task InitializeAsync()
    {
        for (int i = 1; i <= 6; i++)
        {
            var bytes = TestJpegs.Make(2400, 1800);
            _images[$"Galeria/{i:00}.jpg"] = bytes;
            var file = Path.Combine(_served.FullName, "Kestrawind", "Galeria", $"{i:00}.jpg");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        _server = await ImageServerHost.StartAsync(_served.FullName);
    }

    public async Task DisposeAsync()
    {
        // The server goes first, so that it is no longer serving from the folder when the folder
        // is deleted.
        await _server.DisposeAsync();
        _served.Delete(recursive: true);
    }

    [Fact]
    public void The_gallery_tour_downloads_its_three_pictures_and_their_neighbours_once_each_and_ends_on_the_menu()
    {
        using var app = new ShippedApp { ImageServer = _server.BaseAddress.ToString() };
        var (code, error) = app.Run(400, "--replay", Path.Combine(ShippedApp.Assets, "replays", "gallery-tour.json"));
        Assert.True(code == 0, error);

        var dump = app.Dump();
        Assert.Equal("Menu", dump.GetProperty("scenes")[0].GetProperty("name").GetString());
        // The app's data folder sits beside the dump file, so its path is worked out from there.
        var data = Path.Combine(Path.GetDirectoryName(app.DumpFile)!, "data");
        foreach (var image in new[] { "Galeria/01.jpg", "Galeria/02.jpg", "Galeria/03.jpg" })
        {
            Assert.Equal(_images[image], File.ReadAllBytes(Path.Combine(data, image)));
            Assert.Equal(1, _server.RequestCount("/Kestrawind/" + image));
        }
        // The prefetch fetched the shown pictures' neighbours ahead: 04 after 03, and 06 before 01 round the series.
        Assert.Equal(1, _server.RequestCount("/Kestrawind/Galeria/04.jpg"));
        Assert.Equal(1, _server.RequestCount("/Kestrawind/Galeria/06.jpg"));
        // Three shown pictures plus neighbours 04 and 06 make five. A request for 05, or a second
        // one for any picture, would raise the total and fail here.
        Assert.Equal(5, _server.TotalRequests);
        Assert.Contains("Vitrine", app.LogText);
    }

    [Fact]
    public void The_gallery_tour_against_nginx_downloads_each_picture_once()
    {
        using var nginx = new NginxServer();
        // The same bytes go under the same relative path as on the test server, so the request
        // paths and the expected contents carry over unchanged.
        foreach (var (name, bytes) in _images)
        {
            var file = Path.Combine(nginx.Served, "Kestrawind", name);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        using var app = new ShippedApp { ImageServer = nginx.BaseAddress.ToString() };
        var (code, error) = app.Run(400, "--replay", Path.Combine(ShippedApp.Assets, "replays", "gallery-tour.json"));
        Assert.True(code == 0, error);
        var data = Path.Combine(Path.GetDirectoryName(app.DumpFile)!, "data");
        foreach (var image in new[] { "Galeria/01.jpg", "Galeria/02.jpg", "Galeria/03.jpg" })
        {
            Assert.Equal(_images[image], File.ReadAllBytes(Path.Combine(data, image)));
            Assert.Equal(1, nginx.RequestCount("/Kestrawind/" + image));
        }
    }

    [Fact]
    public void With_no_image_server_set_the_tour_shows_the_pictures_that_came_with_the_app()
    {
        // ImageServer is left unset here, so the expected bytes come from the gallery folder
        // beside the test binaries and not from the generated pictures.
        using var app = new ShippedApp();
        var (code, error) = app.Run(400, "--replay", Path.Combine(ShippedApp.Assets, "replays", "gallery-tour.json"));
        Assert.True(code == 0, error);
        var data = Path.Combine(Path.GetDirectoryName(app.DumpFile)!, "data");
        foreach (var image in new[] { "Galeria/01.jpg", "Galeria/02.jpg", "Galeria/03.jpg" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "gallery", "Kestrawind", image)), File.ReadAllBytes(Path.Combine(data, image)));
        Assert.Contains("Serving the bundled pictures", app.LogText);
    }

    [Fact]
    public void A_stalled_download_is_given_up_with_the_download_panel_s_Cancel()
    {
        using var app = new ShippedApp { ImageServer = _server.BaseAddress.ToString() };
        // Set before the app runs, so the download opened by the replay meets the stall and is
        // still pending when Cancel is tapped.
        _server.Faults.Body = BodyFault.Stall;
        _server.Faults.AfterBytes = 2000;
        try
        {
            // The taps follow the screens: gallery at frame 20, first item at 50, Cancel at 90.
            // The gaps give each screen time to appear, since a tap needs its object to be there.
            var replay = app.WriteReplay("""
                { "events": [
                  { "frame": 20, "type": "tapObject", "path": "Canvas/Title Area/Gallery" },
                  { "frame": 50, "type": "tapObject", "path": "List Canvas/List Area/Safe Area/Scroll View/Viewport/Content/Page 1/Gallery Item" },
                  { "frame": 90, "type": "tapObject", "path": "Panels Canvas/Safe Area/Download/Cancel" }
                ] }
                """);
            var (code, error) = app.Run(130, "--replay", replay);
            Assert.True(code == 0, error + app.LogText);
            Assert.Contains("Download cancelled", app.LogText);
            // Giving up is a visitor's choice, so it must be logged without an error entry.
            Assert.DoesNotContain("[error]", app.LogText);
        }
        finally { _server.Faults.Clear(); }
    }

    [Fact]
    public async Task Killing_the_app_during_downloads_never_leaves_a_partial_picture()
    {
        using var host = new HostFixture();
        // Slowing the body stretches the download, which gives the random kill a better chance of
        // landing in the middle of it.
        _server.Faults.Body = BodyFault.Slow;
        _server.Faults.BytesPerSecond = 2_000_000;
        // StartApp opens the gallery scene directly, so this replay needs no tap on the title
        // screen first.
        var replay = host.WriteFile(Path.Combine(host.Root, "open.json"), """
            { "events": [
              { "frame": 10, "type": "tapObject", "path": "List Canvas/List Area/Safe Area/Scroll View/Viewport/Content/Page 1/Gallery Item" },
              { "frame": 12, "type": "waitIdle" }
            ] }
            """);
        // The fixed seed gives the same sequence of delays on every test run.
        var random = new Random(1234);
        for (int run = 0; run < 8; run++)
        {
            // The runs share one log file, so its length before the start is the mark that
            // StartedAsync compares against; without it, lines from an earlier run would pass for
            // this one's.
            long logged = File.Exists(host.LogFile) ? new FileInfo(host.LogFile).Length : 0;
            using var process = StartApp(host, replay, frames: null);
            // A moment somewhere in the scene's start, the download or the write, counted from the run's first
            // log line: a busy machine may take seconds to start the process at all.
            await StartedAsync(host.LogFile, logged, process);
            await Task.Delay(random.Next(0, 2200));
            process.Kill(); // SIGKILL
            // The files are read only once the process is gone, so nothing is still writing to
            // them.
            await process.WaitForExitAsync();
            AssertNoPartialPicture(host.DataDir);
        }
        // Guards against an empty pass: if every kill came before the download, there would be no
        // picture to find partial.
        Assert.True(_server.RequestCount("/Kestrawind/Galeria/01.jpg") > 0, "no run got as far as the download");

        // A last run that is left to finish: the picture arrives whole and no leftover remains.
        _server.Faults.Clear();
        // With a frame limit the app ends by itself, and its exit code can be checked; the killed
        // runs get no limit.
        using (var process = StartApp(host, replay, frames: 600))
        {
            await process.WaitForExitAsync();
            Assert.Equal(0, process.ExitCode);
        }
        Assert.Equal(_images["Galeria/01.jpg"], File.ReadAllBytes(Path.Combine(host.DataDir, "Galeria", "01.jpg")));
        // The data folder still holds whatever the killed runs left, so this also requires their
        // temporary files to be gone.
        Assert.Empty(Directory.GetFiles(host.DataDir, "*" + Engine.AtomicFile.TemporarySuffix, SearchOption.AllDirectories));
    }

    /// <summary>Waits until the log has grown past <paramref name="length"/>: the run has started.</summary>
    private static async Task StartedAsync(string log, long length, Process process)
    {
        // The wait ends on log growth, on process exit or after 60 seconds, and reports none of
        // these; the caller carries on in each case.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!process.HasExited && DateTime.UtcNow < until && (!File.Exists(log) || new FileInfo(log).Length <= length))
            await Task.Delay(20);
    }

    private void AssertNoPartialPicture(string data)
    {
        // A run killed before it made the data folder has no picture to check, which counts as a
        // pass.
        if (!Directory.Exists(data)) return;
        foreach (var file in Directory.GetFiles(data, "*.jpg", SearchOption.AllDirectories))
        {
            // The dictionary keys use forward slashes, so Windows separators are converted. A
            // picture that was never served has no key, and the lookup throws.
            var relative = Path.GetRelativePath(data, file).Replace('\\', '/');
            Assert.Equal(_images[relative], File.ReadAllBytes(file));
        }
    }

    private Process StartApp(HostFixture host, string replay, int? frames)
    {
        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Vitrine.Desktop.exe" : "Vitrine.Desktop");
        // Without the native executable the app is started through dotnet. The DLL path is then
        // already the first argument, and the app's own options must follow it.
        var start = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(dir, "Vitrine.Desktop.dll") } };
        string[] args = ["--headless", "--scene", "8", "--data-dir", host.DataDir, "--log-file", host.LogFile, "--replay", replay];
        foreach (var a in args) start.ArgumentList.Add(a);
        if (frames is { } n) { start.ArgumentList.Add("--frames"); start.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture)); }
        // The child process gets the server's address through its environment, as it shares no
        // objects with the test.
        start.Environment[Vitrine.App.AppOptions.ImageServerVariable] = _server.BaseAddress.ToString();
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var process = Process.Start(start)!;
        // Both redirected streams are read in the background; a full pipe that nobody reads would
        // block the app when it writes.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }
}
