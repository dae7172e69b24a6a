/*
 * Makes downloads, cached files and cache folders go wrong and checks what the user, the log and
 * the disk are left with. A test sets up its fault in the server, the served file, the catalogue
 * or the data folder, opens a picture by key, and lets the world settle. It then looks at the log
 * lines, the error and download panels, the full-screen flag and the files kept. Some tests run
 * against both the project's own server and nginx, so the results do not hang on one server's
 * behaviour.
 */
using Vitrine.Engine.Logging;
using Vitrine.ImageServer;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>Downloads and files that go wrong: each gives one clear line, the error panels, and leaves no file.</summary>
public sealed class GalleryFaultTests
{
    /// <summary>
    /// The first three break the transfer, the next two are whole transfers of a bad file, and the
    /// last two lie in the catalogue row's path, so no server set-up is needed for them.
    /// </summary>
    public enum Fault { Reset, WrongLength, Stall, TruncatedJpeg, JpegBomb, PathOutside, PathAbsolute }

    [Theory]
    [InlineData(Fault.Reset, "S/02", LogLevel.Error, "The connection broke during the transfer")]
    [InlineData(Fault.WrongLength, "S/02", LogLevel.Error, "The connection broke during the transfer")]
    [InlineData(Fault.Stall, "S/02", LogLevel.Error, "Request timeout")]
    [InlineData(Fault.TruncatedJpeg, "T/01", LogLevel.Error, "Gallery image 'T/01' could not be shown: Image file '01.jpg' is cut short")]
    [InlineData(Fault.JpegBomb, "T/01", LogLevel.Error, "Gallery image 'T/01' could not be shown: Image file '01.jpg' declares 60000x60000 pixels")]
    [InlineData(Fault.PathOutside, "Out/01", LogLevel.Warning, "Gallery image 'Out/01' refused: its path '../../' would lead outside the data folder")]
    [InlineData(Fault.PathAbsolute, "Abs/01", LogLevel.Warning, "Gallery image 'Abs/01' refused: its path '/tmp/' would lead outside the data folder")]
    // nginx, where a stock server can be made to go wrong: a body that stalls (sent at one byte a second after
    // the first 2000), and files that are broken as served.
    [InlineData(Fault.Stall, "S/02", LogLevel.Error, "Request timeout", ImageServerKind.Nginx)]
    [InlineData(Fault.TruncatedJpeg, "T/01", LogLevel.Error, "Gallery image 'T/01' could not be shown: Image file '01.jpg' is cut short", ImageServerKind.Nginx)]
    [InlineData(Fault.JpegBomb, "T/01", LogLevel.Error, "Gallery image 'T/01' could not be shown: Image file '01.jpg' declares 60000x60000 pixels", ImageServerKind.Nginx)]
    public void A_fault_gives_a_clear_line_the_error_panels_and_no_file(Fault fault, string key, LogLevel level, string line, ImageServerKind server = ImageServerKind.Tool)
    {
        var locations = fault == Fault.Stall ? "location /Kestrawind/S/ { limit_rate_after 2000; limit_rate 1; }" : "";
        using var g = new GalleryWorld(server: server, nginxLocations: locations, before: w =>
        {
            var jpeg = TestJpegs.Make(400, 300);
            if (fault == Fault.TruncatedJpeg) w.Serve("T/01.jpg", TestJpegs.Truncated(jpeg));
            if (fault == Fault.JpegBomb) w.Serve("T/01.jpg", TestJpegs.DeclaringSize(jpeg, 60000, 60000));
        });
        if (server == ImageServerKind.Tool)
        {
            // The bad files and bad paths map to None: their bytes must arrive undisturbed, or the
            // transfer error would hide the one under test.
            g.Server.Faults.Body = fault switch
            {
                Fault.Reset => BodyFault.Reset,
                Fault.WrongLength => BodyFault.WrongLength,
                Fault.Stall => BodyFault.Stall,
                _ => BodyFault.None,
            };
            // The fault strikes after 2000 bytes, so the answer has begun and a partial body
            // exists that must be cleaned up.
            g.Server.Faults.AfterBytes = 2000;
        }
        // Short only where the stall is the fault: elsewhere a busy machine's slow first answer must not read as one.
        if (fault == Fault.Stall) g.World.Web.Timeout = TimeSpan.FromMilliseconds(300);

        g.Open(key);

        // Exactly one such line: a fault reported twice, or at another level, fails here.
        Assert.Single(g.Lines(level), l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.True(g.ErrorPanel.GetIsFadedIn());
        Assert.False(g.DownloadPanel.GetIsFadedIn());
        Assert.False(g.Manager.isFullscreen);
        Assert.Empty(g.DataFiles());
        // Where '../../' joined to the data folder would have put the picture. DataFiles looks
        // inside the folder and could not show a file written there.
        Assert.False(File.Exists(Path.Combine(g.Data, "..", "..", "01.jpg")));
    }

    [Theory]
    [InlineData(ImageServerKind.Tool)]
    [InlineData(ImageServerKind.Nginx)]
    public void A_cached_file_that_will_not_decode_is_downloaded_again_on_the_next_open(ImageServerKind server)
    {
        using var g = new GalleryWorld(server: server, before: w => w.Serve("T/01.jpg", TestJpegs.Truncated(TestJpegs.Make(400, 300))));
        g.Open("T/01");
        // The bad file must be gone already after the first open, as a kept one would be found
        // again by the next.
        Assert.Empty(g.DataFiles());
        g.Serve("T/01.jpg", TestJpegs.Make(400, 300));
        g.Open("T/01");
        // Two requests prove that the second open went back to the server; an answer from the
        // cache would leave the count at 1.
        Assert.Equal(2, g.RequestCount("/Kestrawind/T/01.jpg"));
        Assert.True(g.Manager.isFullscreen);
        Assert.Equal(["T/01.jpg"], g.DataFiles());
    }

    [Theory]
    [InlineData(ImageServerKind.Tool)]
    [InlineData(ImageServerKind.Nginx)]
    public void A_server_killed_mid_body_ends_the_open_with_the_error_panels_and_no_file(ImageServerKind kind)
    {
        // A picture many seconds long at the rate served, so the kill lands mid-body.
        using var g = new GalleryWorld(server: kind, nginxLocations: "location /Kestrawind/ { limit_rate 5000; }",
            before: w => w.Serve("S/01.jpg", TestJpegs.Make(1600, 1200)));
        // The project's server gets a process of its own here, so that it can be killed in the
        // middle of a body. For nginx the world's own instance is killed instead.
        using var tool = kind == ImageServerKind.Tool ? new ImageServerProcess(g.Served, "--slow", "5000") : null;
        // Must come before the open, or the request would go to the world's usual server, which
        // nobody kills.
        if (tool != null) g.Manager.imageServer = tool.BaseAddress.ToString();
        g.Manager.OpenImage("S/01", true);
        // Waits until the text leaves 0 %, which shows that part of the body has arrived and the
        // kill will not land before the answer.
        Assert.True(Frames.StepUntil(g.World, () => g.World.Find("Download")!.GetComponent<Vitrine.Engine.UI.Label>()!.Text != "Downloading… 0 %"));
        if (tool != null) tool.Kill();
        else g.Nginx.Kill();
        g.Settle();
        // The killed server's socket ends with a reset or with a plain close, whichever the system sends first:
        // a broken transfer, or fewer bytes than the answer declared.
        Assert.Single(g.Lines(LogLevel.Error), l => l.StartsWith("The connection broke during the transfer", StringComparison.Ordinal)
            || (l.StartsWith("Received ", StringComparison.Ordinal) && l.EndsWith("bytes: the connection closed early", StringComparison.Ordinal)));
        Assert.True(g.ErrorPanel.GetIsFadedIn());
        Assert.False(g.Manager.isFullscreen);
        Assert.Empty(g.DataFiles());
    }

    /// <summary>
    /// 0 is no HTTP status; it selects the case without a server. A missing (404) and a removed
    /// (410) picture read the same to the user, and a failing server has its own message.
    /// </summary>
    [Theory]
    [InlineData(404, GalleryManager.NotOnServer)]
    [InlineData(410, GalleryManager.NotOnServer)]
    [InlineData(500, GalleryManager.ServerFailed)]
    [InlineData(0, GalleryManager.NoConnection)] // the server gone
    public void The_error_panel_says_what_went_wrong(int status, string message)
    {
        using var g = new GalleryWorld();
        // The manager is pointed at a local port where no server is expected, so connecting fails
        // before any status can arrive.
        if (status > 0) g.Server.Faults.ErrorStatus["/Kestrawind/S/02.jpg"] = status;
        else g.Manager.imageServer = "http://127.0.0.1:1/";
        g.Open("S/02");
        Assert.True(g.ErrorPanel.GetIsFadedIn());
        Assert.Equal(message, g.ErrorMessage);
    }

    [Fact]
    public void A_stalled_download_can_be_cancelled_and_leaves_nothing_behind()
    {
        using var g = new GalleryWorld();
        g.Server.Faults.Body = BodyFault.Stall;
        g.Server.Faults.AfterBytes = 2000;
        g.Manager.OpenImage("S/02", true);
        // The cancel must meet a running download, and the faded-in panel is the sign that one has
        // started.
        Assert.True(Frames.StepUntil(g.World, () => g.DownloadPanel.GetIsFadedIn()));
        g.World.Step(10); // "Downloading… 1 %", and no more
        // The open still hangs after ten more frames, so what ends it below is the cancel.
        Assert.Equal(1, g.Manager.OpensInProgress);

        g.Manager.CancelDownload();
        g.Settle();
        Assert.False(g.DownloadPanel.GetIsFadedIn());
        // A cancel is the user's choice and not a failure: no error panel, no error line, just one
        // line at Info.
        Assert.False(g.ErrorPanel.GetIsFadedIn());
        Assert.False(g.Manager.isFullscreen);
        Assert.Empty(g.DataFiles());
        Assert.Single(g.Lines(LogLevel.Info), l => l.StartsWith("Download cancelled", StringComparison.Ordinal));
        Assert.Empty(g.Lines(LogLevel.Error));

        // Clears the fault on the server, so the second open also shows that the cancelled one
        // left no state that blocks a retry.
        g.Server.Faults.Body = BodyFault.None; // the next open tries again
        g.Open("S/02");
        Assert.True(g.Manager.isFullscreen);
    }

    /// <summary>
    /// Where nginx answers differently from the project's server: a body of unknown length sent in chunks (here
    /// through its server-side includes, which drop the length), its validators (ETag, Last-Modified) and byte
    /// ranges offered, and one kept-alive connection for a series. The pictures arrive whole all the same.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("location /Kestrawind/S/ { ssi on; ssi_types image/jpeg; }")]
    public void Nginx_answers_chunked_or_whole_bring_a_series_whole(string locations)
    {
        using var g = new GalleryWorld(server: ImageServerKind.Nginx, nginxLocations: locations);
        foreach (var key in new[] { "S/01", "S/02", "S/03" })
        {
            g.Open(key);
            Assert.True(g.Manager.isFullscreen, key);
        }
        Assert.Empty(g.Lines(LogLevel.Error));
        // Compares the cached files with the served ones byte for byte, since a picture can still
        // decode with chunk framing or missing bytes in it.
        foreach (var n in new[] { "01", "02", "03" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(g.Served, "Kestrawind", "S", n + ".jpg")), File.ReadAllBytes(g.CacheFile($"S/{n}.jpg")));
        // One request for each picture: nothing is fetched in ranges, asked for again or checked a
        // second time.
        Assert.Equal(3, g.TotalRequests);
    }

    /// <summary>
    /// Ways the cache location can be unusable. The first two lead out through a link, on the
    /// folder or on the file itself; the others make the folder impossible to create.
    /// </summary>
    public enum Place { LinkOut, FileLinkOut, FolderIsAFile, PathTooLong }

    [Theory]
    [InlineData(Place.LinkOut, LogLevel.Warning, "Gallery image 'S/01' refused: its path 'S/' leads outside the data folder through a symbolic link")]
    [InlineData(Place.FileLinkOut, LogLevel.Warning, "Gallery image 'S/01' refused: its path 'S/' leads outside the data folder through a symbolic link")]
    [InlineData(Place.FolderIsAFile, LogLevel.Error, "Gallery image 'S/01' cannot be kept on the device: the folder '")]
    [InlineData(Place.PathTooLong, LogLevel.Error, "Gallery image 'L/01' cannot be kept on the device: the folder '")]
    public void A_cache_folder_that_leads_out_or_cannot_be_made_gives_one_line_and_the_error_panels(Place place, LogLevel level, string line)
    {
        // Twenty names of 250 characters make a path of 5020. Each name alone is within the usual
        // limit of 255, so it is the whole length that fails, above the 4096 that Linux allows.
        var longPath = string.Join('/', Enumerable.Repeat(new string('p', 250), 20)) + "/";
        // The long path comes in as an extra catalogue row, so the switch below has nothing to
        // prepare for it.
        using var g = new GalleryWorld(catalogue: GalleryWorld.Catalogue + $"\nL/01\t{longPath}\t1\t1\tLong");
        var outside = Path.Combine(g.App.Root, "outside");
        Directory.CreateDirectory(outside);
        // The data folder is made before the open, since the links and the blocking file have to
        // be in it first.
        Directory.CreateDirectory(g.Data);
        switch (place)
        {
            case Place.LinkOut:
                Directory.CreateSymbolicLink(Path.Combine(g.Data, "S"), outside);
                break;
            case Place.FileLinkOut:
                Directory.CreateDirectory(Path.Combine(g.Data, "S"));
                // The target does not exist, so the link dangles. A check that only asks whether
                // the file exists would see nothing, and a write through the link would create the
                // picture outside.
                File.CreateSymbolicLink(Path.Combine(g.Data, "S", "01.jpg"), Path.Combine(outside, "01.jpg"));
                break;
            case Place.FolderIsAFile:
                File.WriteAllText(Path.Combine(g.Data, "S"), "a file where the folder goes");
                break;
        }

        g.Open(place == Place.PathTooLong ? "L/01" : "S/01");

        Assert.Single(g.Lines(level), l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.True(g.ErrorPanel.GetIsFadedIn());
        Assert.False(g.Manager.isFullscreen);
        // The refusal has to come before the write: nothing may have reached the folder behind the
        // link.
        Assert.Empty(Directory.GetFiles(outside));
        // The failure is told in the program's own words, without the text of a raw exception.
        Assert.DoesNotContain(g.Lines(LogLevel.Error), l => l.Contains("Exception", StringComparison.Ordinal));
        // The level tells the two kinds apart: a folder that cannot be made is an error and reads
        // as "cannot save", a refused path is a warning and reads as "cannot open".
        Assert.Equal(level == LogLevel.Error ? GalleryManager.CannotSave : GalleryManager.CannotOpen, g.ErrorMessage);
    }

    [Fact]
    public void A_part_file_left_by_a_killed_run_is_removed_when_the_next_run_starts()
    {
        using var folder = new TempAssets("app-tests");
        // The part files lie in a series' subfolder, so the clean-up has to look below the data
        // folder's top level.
        var cache = Path.Combine(folder.DataDirectory, "S");
        Directory.CreateDirectory(cache);
        // One from a program that has ended, one of this (running) program's own write in progress.
        var left = Path.Combine(cache, ".01.jpg.999999999-0badf00d.part");
        // A name without a process id cannot belong to a running write that marks itself with one,
        // so it is removed as well.
        var old = Path.Combine(cache, ".02.jpg.0badf00d.part");
        // Carries this process's id, which is alive, so the file must be spared: deleting it would
        // break a write in progress.
        var running = Path.Combine(cache, $".03.jpg.{Environment.ProcessId}-0badf00d.part");
        foreach (var f in new[] { left, old, running }) File.WriteAllText(f, "half a picture");

        // Building the world is all it takes; no gallery is opened and no frame is stepped before
        // the files are checked.
        var world = new Vitrine.Engine.World(folder.WorldOptions());

        Assert.False(File.Exists(left));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(running));
        Assert.NotNull(world.Preferences);
    }
}
