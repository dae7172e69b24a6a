/*
 * Checks that the download panel shows progress while a picture arrives, and how the amount is
 * worded. The first test builds the bar and label by hand, slows the image server, and samples
 * both on the way to full screen. The second feeds byte counts straight to the static Amount, with
 * no world at all.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.ImageServer;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>The download panel's bar and amount, against a slowed image server.</summary>
public sealed class GalleryDownloadProgressTests
{
    [Fact]
    public void A_slow_download_fills_the_bar_and_says_how_much_has_arrived_of_the_whole()
    {
        var big = TestJpegs.Make(1600, 1200);
        using var g = new GalleryWorld(before: w => w.Serve("W/01.jpg", big));
        // The panel's parts, made here: the bar with its fill, and the line of the amount.
        var panel = g.World.Find("Download")!;
        var barObject = new SceneObject(g.World, "Bar");
        barObject.Transform.SetParent(panel.Transform, false);
        barObject.AddComponent<ScreenRect>().SizeDelta = new Vector2(600, 20);
        var fillObject = new SceneObject(g.World, "Fill");
        fillObject.Transform.SetParent(barObject.Transform, false);
        var fill = fillObject.AddComponent<ScreenRect>();
        var bar = barObject.AddComponent<ProgressBar>();
        // The bar shows its value by moving the fill's right anchor, which the last check of this
        // test compares.
        bar.Fill = fill;
        var amountObject = new SceneObject(g.World, "Amount");
        amountObject.Transform.SetParent(panel.Transform, false);
        amountObject.AddComponent<ScreenRect>();
        var amount = amountObject.AddComponent<Label>();
        var progress = panel.AddComponent<GalleryDownloadProgress>();
        progress.bar = bar;
        progress.amountLabel = amount;

        g.Server.Faults.Body = BodyFault.Slow;
        // Half the file per second gives the two seconds; the floor of 20,000 matters only for
        // files under 40,000 bytes.
        g.Server.Faults.BytesPerSecond = Math.Max(20_000, big.Length / 2); // about two seconds
        g.Manager.OpenImage("W/01", true);
        var seen = new List<(float Bar, string Text)>();
        Assert.True(Frames.StepUntil(g.World, () =>
        {
            // Sampled only while a download exists, so the panel's values before and after it do
            // not blur the sequence.
            if (g.Manager.currentDownload != null) seen.Add((bar.Value, amount.Text));
            return g.Manager.OpensInProgress == 0 && g.World.Background.IsIdle;
        }), "the open did not end");

        Assert.True(g.Manager.isFullscreen);
        Assert.Contains(seen, s => s.Bar > 0.1f && s.Bar < 0.9f); // part of the way, as it came
        // Pairs each sample with the next one: the bar may stand still between frames but must not
        // fall.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second.Bar >= p.First.Bar, "the bar went back"));
        // Whole kilobytes, rounded down. This wording holds only while the test picture stays
        // under a megabyte.
        var whole = $" of {big.Length / 1024} KB";
        // At least one text must lie strictly between nothing and everything, so a label that
        // jumps from 0 to the full size fails.
        Assert.Contains(seen, s => s.Text.EndsWith(whole, StringComparison.Ordinal) && s.Text != $"0{whole}" && s.Text != $"{big.Length / 1024}{whole}");
        Assert.EndsWith(whole, seen[^1].Text);
        Assert.Equal(fill.AnchorMax.X, seen[^1].Bar);
    }

    /// <summary>
    /// The total picks the unit when it is known, so 0 bytes of 3,000,000 reads in megabytes
    /// (3,000,000 / 1,048,576 = 2.9). With a total of 0 the received amount picks it, and the "of"
    /// part is left out.
    /// </summary>
    [Theory]
    [InlineData(0, 3_000_000, "0.0 of 2.9 MB")]
    [InlineData(1_258_291, 3_145_728, "1.2 of 3.0 MB")]
    [InlineData(358_400, 839_680, "350 of 820 KB")] // under a megabyte: kilobytes
    [InlineData(1_258_291, 0, "1.2 MB")] // the server did not say the size (yet)
    [InlineData(2_048, 0, "2 KB")]
    public void The_amount_reads_in_megabytes(long received, long total, string expected) =>
        Assert.Equal(expected, GalleryDownloadProgress.Amount(received, total));
}
