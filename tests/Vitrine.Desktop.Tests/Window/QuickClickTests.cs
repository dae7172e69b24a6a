using System.Diagnostics;
using Vitrine.Desktop.DesktopInput;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>Clicks made by the X server's test extension (xdotool), as instant as a click can be.</summary>
[Collection("window")]
public class QuickClickTests
{
    internal static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    internal static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit(10_000);
    }

    [WindowFact]
    public void Raw_button_events_count_an_instant_click()
    {
        if (!HasXdotool) return;
        using var raw = RawButtonEvents.TryOpen();
        Assert.NotNull(raw);
        raw.Drain();
        Xdotool("click", "1");
        (int Presses, int Releases) seen = (0, 0);
        for (int i = 0; i < 100 && seen.Releases == 0; i++)
        {
            var (p, r) = raw.Drain();
            seen = (seen.Presses + p, seen.Releases + r);
            Thread.Sleep(20);
        }
        Assert.Equal((1, 1), seen);
    }
}
