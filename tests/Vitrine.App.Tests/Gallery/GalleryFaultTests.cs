using Vitrine.Engine.Logging;
using Vitrine.ImageServer;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>Downloads and files that go wrong: each gives one clear line, the error panels, and leaves no file.</summary>
public sealed class GalleryFaultTests
{
    public enum Fault { Reset, WrongLength, Stall, TruncatedJpeg, JpegBomb, PathOutside, PathAbsolute }

    [Theory]
    [InlineData(Fault.Reset, "S/02", LogLevel.Error, "The connection broke during the transfer")]
    [InlineData(Fault.WrongLength, "S/02", LogLevel.Error, "The connection broke during the transfer")]
    [InlineData(Fault.Stall, "S/02", LogLevel.Error, "Request timeout")]
    [InlineData(Fault.TruncatedJpeg, "T/01", LogLevel.Error, "Gallery image 'T/01' could not be shown: Image file '01.jpg' is cut short")]
    [InlineData(Fault.JpegBomb, "T/01", LogLevel.Error, "Gallery image 'T/01' could not be shown: Image file '01.jpg' declares 60000x60000 pixels")]
    [InlineData(Fault.PathOutside, "Out/01", LogLevel.Warning, "Gallery image 'Out/01' refused: its path '../../' would lead outside the data folder")]
    [InlineData(Fault.PathAbsolute, "Abs/01", LogLevel.Warning, "Gallery image 'Abs/01' refused: its path '/tmp/' would lead outside the data folder")]
    public void A_fault_gives_a_clear_line_the_error_panels_and_no_file(Fault fault, string key, LogLevel level, string line)
    {
        using var g = new GalleryWorld(before: w =>
        {
            var jpeg = TestJpegs.Make(400, 300);
            if (fault == Fault.TruncatedJpeg) w.Serve("T/01.jpg", TestJpegs.Truncated(jpeg));
            if (fault == Fault.JpegBomb) w.Serve("T/01.jpg", TestJpegs.DeclaringSize(jpeg, 60000, 60000));
        });
        g.Server.Faults.Body = fault switch
        {
            Fault.Reset => BodyFault.Reset,
            Fault.WrongLength => BodyFault.WrongLength,
            Fault.Stall => BodyFault.Stall,
            _ => BodyFault.None,
        };
        g.Server.Faults.AfterBytes = 2000;
        // Short only where the stall is the fault: elsewhere a busy machine's slow first answer must not read as one.
        if (fault == Fault.Stall) g.World.Web.Timeout = TimeSpan.FromMilliseconds(300);

        g.Open(key);

        Assert.Single(g.Lines(level), l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.True(g.ErrorPanel.GetIsFadedIn());
        Assert.False(g.DownloadPanel.GetIsFadedIn());
        Assert.False(g.Manager.isFullscreen);
        Assert.Empty(g.DataFiles());
        Assert.False(File.Exists(Path.Combine(g.Data, "..", "..", "01.jpg")));
    }

    [Fact]
    public void A_cached_file_that_will_not_decode_is_downloaded_again_on_the_next_open()
    {
        using var g = new GalleryWorld(before: w => w.Serve("T/01.jpg", TestJpegs.Truncated(TestJpegs.Make(400, 300))));
        g.Open("T/01");
        Assert.Empty(g.DataFiles());
        g.Serve("T/01.jpg", TestJpegs.Make(400, 300));
        g.Open("T/01");
        Assert.Equal(2, g.Server.RequestCount("/Kestrawind/T/01.jpg"));
        Assert.True(g.Manager.isFullscreen);
        Assert.Equal(["T/01.jpg"], g.DataFiles());
    }

    [Fact]
    public void A_server_killed_mid_body_ends_the_open_with_the_error_panels_and_no_file()
    {
        using var g = new GalleryWorld();
        using var server = new ImageServerProcess(g.Served, "--slow", "5000");
        g.Manager.imageServer = server.BaseAddress.ToString();
        g.Manager.OpenImage("S/01", true);
        Assert.True(Frames.StepUntil(g.World, () => g.World.Find("Download")!.GetComponent<Vitrine.Engine.UI.Label>()!.Text != "Downloading… 0 %"));
        server.Kill();
        g.Settle();
        // The killed server's socket ends with a reset or with a plain close, whichever the system sends first:
        // a broken transfer, or fewer bytes than the answer declared.
        Assert.Single(g.Lines(LogLevel.Error), l => l.StartsWith("The connection broke during the transfer", StringComparison.Ordinal)
            || (l.StartsWith("Received ", StringComparison.Ordinal) && l.EndsWith("bytes: the connection closed early", StringComparison.Ordinal)));
        Assert.True(g.ErrorPanel.GetIsFadedIn());
        Assert.False(g.Manager.isFullscreen);
        Assert.Empty(g.DataFiles());
    }

    [Theory]
    [InlineData(404, GalleryManager.NotOnServer)]
    [InlineData(410, GalleryManager.NotOnServer)]
    [InlineData(500, GalleryManager.ServerFailed)]
    [InlineData(0, GalleryManager.NoConnection)] // the server gone
    public void The_error_panel_says_what_went_wrong(int status, string message)
    {
        using var g = new GalleryWorld();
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
        Assert.True(Frames.StepUntil(g.World, () => g.DownloadPanel.GetIsFadedIn()));
        g.World.Step(10); // "Downloading… 1 %", and no more
        Assert.Equal(1, g.Manager.OpensInProgress);

        g.Manager.CancelDownload();
        g.Settle();
        Assert.False(g.DownloadPanel.GetIsFadedIn());
        Assert.False(g.ErrorPanel.GetIsFadedIn());
        Assert.False(g.Manager.isFullscreen);
        Assert.Empty(g.DataFiles());
        Assert.Single(g.Lines(LogLevel.Info), l => l.StartsWith("Download cancelled", StringComparison.Ordinal));
        Assert.Empty(g.Lines(LogLevel.Error));

        g.Server.Faults.Body = BodyFault.None; // the next open tries again
        g.Open("S/02");
        Assert.True(g.Manager.isFullscreen);
    }

    [Fact]
    public void An_unwritable_data_folder_gives_the_error_panel_and_one_line()
    {
        using var g = new GalleryWorld();
        Directory.CreateDirectory(g.Data);
        var blocked = Path.Combine(g.Data, "S");
        File.WriteAllText(blocked, "a file where the image's folder should be"); // as good as a folder without write rights
        g.Open("S/02");
        Assert.True(g.ErrorPanel.GetIsFadedIn());
        Assert.Equal(GalleryManager.CannotSave, g.ErrorMessage);
        Assert.Single(g.Lines(LogLevel.Error), l => l.StartsWith("Gallery image 'S/02' cannot be kept on this device", StringComparison.Ordinal));
        Assert.Equal(0, g.Server.RequestCount("/Kestrawind/S/02.jpg"));
    }
}
