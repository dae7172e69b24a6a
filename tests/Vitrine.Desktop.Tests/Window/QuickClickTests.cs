/*
 * Sends real mouse clicks through xdotool and checks that a press and release with no time between
 * them are still noticed. One test counts them with RawButtonEvents alone, without running the
 * window loop. The other runs a world in a window, where a component clicks the dialog's Allow
 * button and the test then reads the permission.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vitrine.Desktop.DesktopInput;
using Vitrine.Desktop.Window;
using Vitrine.Engine;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>Clicks made by the X server's test extension (xdotool), as instant as a click can be.</summary>
[Collection(OpensWindows.Name)]
public class QuickClickTests
{
    internal static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit(10_000);
    }

    [ScreenDriverFact]
    public void Raw_button_events_count_an_instant_click()
    {
        using var raw = RawButtonEvents.TryOpen();
        Assert.NotNull(raw);
        // Empties whatever was already queued, so that the count below starts with this test's own
        // click.
        raw.Drain();
        Xdotool("click", "1");
        (int Presses, int Releases) seen = (0, 0);
        // The events may arrive late and in separate batches, so the counts are added up over as
        // many as 100 polls, 20 ms apart (about two seconds), ending at the first release.
        for (int i = 0; i < 100 && seen.Releases == 0; i++)
        {
            var (p, r) = raw.Drain();
            seen = (seen.Presses + p, seen.Releases + r);
            Thread.Sleep(20);
        }
        Assert.Equal((1, 1), seen);
    }

    /// <summary>At frame 5, clicks the permission dialog's "Allow" at once through the X server.</summary>
    private sealed class DialogClicker : Component
    {
        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames != 5) return;
            var layout = PermissionDialog.Measure(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 2);
            var pos = Raylib.GetWindowPosition();
            // The layout is measured inside the window but mousemove takes screen positions, so
            // the window's own position is added: a window at X 100 with a button at X 40, 200
            // wide, gives 240.
            int x = (int)(pos.X + layout.Allow.X + layout.Allow.Width / 2), y = (int)(pos.Y + layout.Allow.Y + layout.Allow.Height / 2);
            Xdotool("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
        }
    }

    [ScreenDriverFact]
    public void An_instant_click_on_the_permission_dialog_answers_it()
    {
        using var t = new TestWorld();
        t.World.Permissions.Policy = new PermissionPolicy(PermissionAnswer.Ask);
        t.World.Permissions.Request("android.permission.CAMERA");
        t.Make("Clicker").AddComponent<DialogClicker>();
        Assert.Equal(0, WindowRunner.Run(t.World, new WindowOptions { VSync = false, MaxFrames = 40 }));
        Assert.True(t.World.Permissions.IsGranted("android.permission.CAMERA"));
    }
}
