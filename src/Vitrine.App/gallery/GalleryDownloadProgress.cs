using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// On the gallery's download panel: a bar that fills as the picture arrives and a line saying how much has
/// ("1.2 of 3.0 MB", "350 of 820 KB" for a picture under a megabyte; "1.2 MB" while the size is not known),
/// following the gallery manager's download under way. A text is made only when the figure shown changes.
/// </summary>
public class GalleryDownloadProgress : Component
{
    public ProgressBar? bar;

    public Label? amountLabel;

    private long _shownStep = -1;
    private long _shownTotal = -1;

    protected override void OnFrame()
    {
        var download = GalleryManager.instance?.currentDownload;
        if (download == null) return;
        long total = download.DeclaredLength is > 0 and var t ? t : 0;
        if (bar != null) bar.Value = total > 0 ? (float)download.BytesReceived / total : 0f;
        long received = download.BytesReceived;
        long step = received / (InMegabytes(received, total) ? Megabyte / 10 : Kilobyte);
        if (amountLabel == null || (step == _shownStep && total == _shownTotal)) return;
        _shownStep = step;
        _shownTotal = total;
        amountLabel.Text = Amount(received, total);
    }

    private const long Kilobyte = 1024, Megabyte = 1024 * 1024;

    private static bool InMegabytes(long received, long total) => Math.Max(received, total) >= Megabyte;

    /// <summary>"1.2 of 3.0 MB" or "350 of 820 KB"; without a declared size (0), "1.2 MB" or "350 KB".</summary>
    public static string Amount(long received, long total)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        bool mb = InMegabytes(received, total);
        string Figure(long bytes) => mb ? (bytes / (double)Megabyte).ToString("0.0", inv) : (bytes / Kilobyte).ToString(inv);
        string unit = mb ? "MB" : "KB";
        return total > 0 ? $"{Figure(received)} of {Figure(total)} {unit}" : $"{Figure(received)} {unit}";
    }
}
