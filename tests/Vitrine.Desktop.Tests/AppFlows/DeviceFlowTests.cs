/*
 * Runs the shipped app headless on device presets and checks what a user would see there. Some
 * tests go through app.Run with command-line options and judge the exit code and log; others start
 * a world, step it frame by frame and inspect its objects. Shown collects the visible text and
 * buttons for the layout tests, which measure screen bounds in pixels with Y growing upward.
 * Layout is read only after some frames have been stepped following a start or a rotation, since
 * the bounds need them to settle.
 */
using Vitrine.App;
using Vitrine.Desktop.Cli;
using Vitrine.Desktop.Platform;
using Vitrine.Desktop.Window;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;
using Vitrine.XR;

namespace Vitrine.Desktop.Tests;

/// <summary>The shipped scenes on the devices the host stands for: tablet scaling, safe areas, permissions, the about link.</summary>
public class DeviceFlowTests
{
    /// <summary>
    /// A tablet is over 6.5 inches across the diagonal and less than twice as long as wide.
    /// 1280x800 at 213 dpi has a diagonal of about 1509 pixels, so 7.1 inches at a ratio of 1.6: a
    /// tablet. 2400x1080 at 400 dpi is also over 6.5 inches, but its ratio is 2 in whole numbers.
    /// </summary>
    [Theory]
    [InlineData("phone", "False")]
    [InlineData("phone-notch", "False")]
    [InlineData("tablet", "True")]
    [InlineData("2048x1536@264", "True")]  // the tablet on its side
    [InlineData("2400x1080@400", "False")] // 6.6 inches, but 2:1
    [InlineData("1280x800@213", "True")]
    public void The_menu_tells_a_tablet_from_a_phone_by_the_device_it_runs_on(string device, string tablet)
    {
        using var app = new ShippedApp();
        var (code, error) = app.Run(30, "--device", device);
        Assert.True(code == 0, error + app.LogText);
        var lines = app.LogText.Split('\n').Where(l => l.Contains("Is Tablet: ")).ToList();
        // Assert.All passes on an empty list, so a run that never logged the test would otherwise
        // go unnoticed.
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.EndsWith("Is Tablet: " + tablet, l.TrimEnd()));
    }

    /// <summary>Text and buttons shown on the screen, as the interface draws them.</summary>
    private static List<UIDrawItem> Shown(World world)
    {
        var items = new List<UIDrawItem>();
        UISystem.Of(world)!.CollectDrawItems(items);
        // Keeps what must stay readable or touchable: screen-space items that are not fully
        // transparent and are either text or drawn by an object with a Button. Other images, such
        // as backgrounds, are left out because they may fill the whole screen.
        return items.Where(i => !i.WorldSpace && i.Color.A > 0.01f &&
                                (i.Kind == UIDrawKind.Text || i.Source.GetComponent<Button>() != null)).ToList();
    }

    private static void AssertInsideSafeArea(World world, string when)
    {
        var safe = world.Screen.SafeArea;
        var shown = Shown(world);
        Assert.NotEmpty(shown);
        foreach (var item in shown)
        {
            var r = item.ScreenBounds;
            // One pixel of slack on each side absorbs rounding in the layout.
            bool inside = r.XMin >= safe.XMin - 1 && r.XMax <= safe.XMax + 1 && r.YMin >= safe.YMin - 1 && r.YMax <= safe.YMax + 1;
            Assert.True(inside, $"{when}: '{item.Source.SceneObject.Path}' at {r} reaches out of the safe area {safe}");
        }
    }

    [Theory]
    [InlineData(0)] // the menu
    [InlineData(1)] // the ground-plane scene
    public void On_the_notched_phone_nothing_is_under_the_notch_or_the_home_indicator_upright_or_turned(int scene)
    {
        using var app = new ShippedApp();
        var world = app.StartWith(o => o with { Device = DevicePreset.PhoneNotch, Scene = scene });
        for (int f = 0; f < 40; f++) world.Step(ShippedApp.Frame);
        // Guards the test itself: if the safe area were the whole screen, the check below would
        // say nothing about the notch.
        Assert.True(world.Screen.SafeArea.Height < world.Screen.Height);
        AssertInsideSafeArea(world, "upright");

        world.Screen.RotateDevice(ScreenOrientation.LandscapeLeft); // the scenes rotate with the device
        for (int f = 0; f < 3; f++) world.Step(ShippedApp.Frame);
        Assert.Equal(ScreenOrientation.LandscapeLeft, world.Screen.Orientation);
        // Turned this way the notch is on the left, so the safe area must start to the right of
        // zero. This shows that the safe area turned along with the orientation.
        Assert.True(world.Screen.SafeArea.X > 0);
        AssertInsideSafeArea(world, "turned");
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("phone-notch")]
    [InlineData("tablet")]
    public void The_exhibit_cards_fit_every_device_upright_and_turned_and_scroll_to_what_does_not(string device)
    {
        using var app = new ShippedApp();
        var world = app.StartWith(o => o with { Device = DevicePreset.Parse(device) });
        for (int f = 0; f < 10; f++) world.Step(ShippedApp.Frame);
        // Opens the exhibits list directly through its fader, so the test needs no replayed tap on
        // Start.
        world.Objects.FindByPath("Canvas/Exhibits Area")!.GetComponent<CanvasGroupFader>()!.DoFadeIn(true);
        foreach (var turn in (ScreenOrientation[])[ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft])
        {
            world.Screen.RotateDevice(turn);
            for (int f = 0; f < 20; f++) world.Step(ShippedApp.Frame);
            var safe = world.Screen.SafeArea;
            // Shown covers the whole screen, so the path prefix narrows it to the cards.
            var cards = Shown(world).Where(i => i.Source.SceneObject.Path.StartsWith("Canvas/Exhibits Area/List/Exhibits/", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(cards);
            // Every card's text and buttons lie across the safe area; what is below its bottom is clipped by the scroll view.
            foreach (var item in cards)
            {
                var r = item.ScreenBounds;
                Assert.True(r.XMin >= safe.XMin - 1 && r.XMax <= safe.XMax + 1, $"{turn}: '{item.Source.SceneObject.Path}' at {r} is wider than {safe}");
                Assert.True(item.HasClip, $"{turn}: '{item.Source.SceneObject.Path}' is not inside the scroll view");
            }
            // The list starts at its top: the heading is shown whole.
            var heading = world.Objects.FindByPath("Canvas/Exhibits Area/List/Heading")!.GetComponent<ScreenRect>()!;
            // GetWorldCorners fills the array from the bottom left clockwise, so index 0 gives the
            // heading's bottom edge and index 1 its top.
            var corners = new System.Numerics.Vector3[4];
            heading.GetWorldCorners(corners);
            Assert.True(corners[1].Y <= safe.YMax + 1 && corners[0].Y >= safe.YMin - 1, $"{turn}: the heading is not shown whole ({corners[0].Y}..{corners[1].Y} in {safe})");
        }
    }

    [Theory]
    [InlineData("phone-notch")]
    [InlineData("phone")]
    [InlineData("tablet")]
    public void The_other_exhibits_sheet_leaves_Menu_and_Exhibits_free_upright_and_turned(string device)
    {
        using var app = new ShippedApp();
        var world = app.StartWith(o => o with { Device = DevicePreset.Parse(device), Scene = 1 });
        for (int f = 0; f < 10; f++) world.Step(ShippedApp.Frame);
        // As after the placement touch and "Exhibits", the house on show (its row hidden).
        const string selection = "Canvas/Safe Area/Quit Panel/Selection";
        world.Objects.FindByPath(selection)!.SetActive(true);
        world.Objects.FindByPath(selection + "/List/Rows/House")!.SetActive(false);
        world.Objects.FindByPath(selection + "/List")!.GetComponent<CanvasGroupFader>()!.SetCanvasFaded(true);
        // Looks the object up and reads its bounds on each call, so values taken after a rotation
        // are the new ones.
        Rect Bounds(string path) => world.Objects.FindByPath(path)!.GetComponent<ScreenRect>()!.ScreenBounds;
        foreach (var orientation in new[] { ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft })
        {
            world.Screen.RotateDevice(orientation);
            for (int f = 0; f < 3; f++) world.Step(ShippedApp.Frame);
            var sheet = Bounds(selection + "/List");
            // Y grows upward and the sheet lies below these buttons, so each button's bottom edge
            // must be above the sheet's top edge. Touching edges fail too, as the comparison is
            // strict.
            foreach (var button in new[] { "Canvas/Safe Area/Menu", selection + "/Open" })
                Assert.True(Bounds(button).YMin > sheet.YMax, $"{orientation}: the sheet {sheet} covers '{button}' at {Bounds(button)}");
            Assert.True(Pictures.Inside(Bounds(selection + "/List/Close"), sheet), $"{orientation}: Close {Bounds(selection + "/List/Close")} is outside the sheet {sheet}");
            // Close is the lowest item in the sheet, so each row's bottom must be above its top.
            // Hidden rows are skipped; the house's was switched off above.
            var rows = world.Objects.FindByPath(selection + "/List/Rows")!.Transform.Children;
            foreach (var row in rows)
                if (row.SceneObject.ActiveSelf)
                    Assert.True(Bounds(row.SceneObject.Path).YMin > Bounds(selection + "/List/Close").YMax, $"{orientation}: the row '{row.SceneObject.Name}' is over Close");
        }
    }

    /// <summary>
    /// Reads the alpha of the object's own CanvasGroup, which is 1 when a panel is fully shown and
    /// 0 when it is hidden.
    /// </summary>
    private static float Alpha(World world, string path) => world.Objects.FindByPath(path)!.GetComponent<CanvasGroup>()!.Alpha;

    private const string CameraNeeded = "Canvas/Camera Needed";

    [Fact]
    public void A_refused_camera_explains_itself_and_asking_again_from_the_panel_lets_the_scene_go_on()
    {
        using var app = new ShippedApp();
        // Headless, the user's answers come from the replay: refuse first, then ask again from the panel and allow.
        var replay = app.WriteReplay("""
            { "events": [
              { "frame": 10, "type": "permission", "answer": "deny" },
              { "frame": 30, "type": "tapObject", "path": "Canvas/Camera Needed/Safe Area/Ask Again" },
              { "frame": 40, "type": "permission", "answer": "allow" }
            ] }
            """);
        var (code, error) = app.Run(60, "--scene", "1", "--permissions", "ask", "--replay", replay);
        Assert.True(code == 0, error + app.LogText);
        var log = app.LogText;
        const string camera = "android.permission.CAMERA";
        // Each line is cut from "Permission " on, which drops whatever the log puts before it. The
        // exact sequence matters: the second request can only come from the tap on Ask Again, so
        // its presence shows that the panel was up and its button worked. A request for any other
        // permission would break the match.
        Assert.Equal(
            [$"Permission requested: {camera}", $"Permission refused: {camera}", $"Permission requested: {camera}", $"Permission granted: {camera}"],
            log.Split('\n').Where(l => l.Contains("Permission ")).Select(l => l[l.IndexOf("Permission ", StringComparison.Ordinal)..].TrimEnd()));
    }

    [Theory]
    [InlineData("ask")]         // the dialog is up, unanswered
    [InlineData("camera=deny")] // refused
    public void Until_the_camera_is_granted_there_is_no_camera_image_and_no_tracking(string policy)
    {
        using var app = new ShippedApp();
        Assert.True(PermissionPolicy.TryParse(policy, PermissionAnswer.Grant, out var parsed, out _));
        var world = app.StartWith(o => o with { Scene = 1, Permissions = parsed });
        // The same number of frames is enough for tracking to start once the camera is granted, as
        // the second half shows, so the missing image and planes here are not a matter of waiting
        // too briefly.
        for (int f = 0; f < 240; f++) world.Step(ShippedApp.Frame);
        Assert.NotEqual(SessionState.SessionTracking, ARSession.State);
        Assert.False(world.FindFirst<CameraImageBackground>()!.IsShowingCameraImage);
        Assert.Empty(world.FindFirst<PlaneDetector>()!.Trackables);

        // Allowed at last (from the dialog, or asked again from the panel): the scene goes on.
        Assert.True(PermissionPolicy.TryParse("ask", PermissionAnswer.Grant, out var ask, out _));
        // The policy has to change before the request: under camera=deny, asking again would only
        // be refused again, and there would be no open dialog for Answer to settle.
        world.Permissions.Policy = ask;
        world.Permissions.Request(PermissionNames.Camera); // asks again after a refusal; still waiting otherwise
        // The returned true confirms that a request was waiting and took this answer.
        Assert.True(world.Permissions.Answer(true));
        for (int f = 0; f < 240; f++) world.Step(ShippedApp.Frame);
        Assert.Equal(SessionState.SessionTracking, ARSession.State);
        Assert.True(world.FindFirst<CameraImageBackground>()!.IsShowingCameraImage);
        Assert.NotEmpty(world.FindFirst<PlaneDetector>()!.Trackables);
    }

    [Theory]
    [InlineData("camera=deny", 1f)]
    [InlineData("grant", 0f)]
    public void The_camera_panel_shows_while_the_camera_stands_refused(string policy, float alpha)
    {
        using var app = new ShippedApp();
        Assert.True(PermissionPolicy.TryParse(policy, PermissionAnswer.Grant, out var parsed, out _));
        var world = app.StartWith(o => o with { Scene = 1, Permissions = parsed });
        for (int f = 0; f < 40; f++) world.Step(ShippedApp.Frame);
        // The comparison is exact, so the fade must have finished within the 40 frames.
        Assert.Equal(alpha, Alpha(world, CameraNeeded));
        // Holds for both rows: the scene keeps the screen awake whether or not the camera was
        // granted.
        Assert.Equal(ScreenState.NeverSleep, world.Screen.SleepTimeout);
    }

    [Fact]
    public void The_about_panel_s_placeholder_address_is_shown_as_not_set_and_a_click_says_so_and_opens_nothing()
    {
        using var app = new ShippedApp();
        var replay = app.WriteReplay("""
            { "events": [
              { "frame": 20, "type": "tapObject", "path": "Canvas/Title Area/About" },
              { "frame": 40, "type": "tapObject", "path": "Canvas/About Area/Website" }
            ] }
            """);
        var world = app.Start(replay: replay);
        // Stops ten frames after the replayed click on Website, while the note is still up.
        for (int f = 0; f < 50; f++) world.Step(ShippedApp.Frame);
        var link = world.Objects.FindByPath("Canvas/About Area/Website")!.GetComponent<OpenMyURLBehaviour>()!;
        Assert.True(link.placeholder);
        Assert.Equal("Address to come", world.Objects.FindByPath("Canvas/About Area/Address")!.GetComponent<Label>()!.Text);
        var note = world.Objects.FindByPath("Canvas/About Area/Note")!;
        Assert.True(note.ActiveInHierarchy);
        Assert.Equal("The website's address is not set yet", note.GetComponent<Label>()!.Text);
        Assert.Empty(world.Addresses.Opened);
        Assert.Null(world.Addresses.Handler);
        // The note hides itself after a while, so the test steps well past that time before
        // looking again.
        for (int f = 0; f < 200; f++) world.Step(ShippedApp.Frame);
        Assert.False(note.ActiveInHierarchy); // gone a few seconds later
    }

    [Fact]
    public void The_desktop_opens_an_address_with_xdg_open_given_it_as_its_one_argument()
    {
        // The address holds characters that a shell would act on: a semicolon, an ampersand, a
        // pipe and a command substitution. With UseShellExecute off and the address as a single
        // ArgumentList entry, it reaches the program as one argument, with no shell to split or
        // expand it. Only the start info is built here; nothing is launched.
        const string address = "https://www.example.org/a;b&c|d$(e)";
        var info = SystemOpener.StartInfo(address);
        Assert.Equal("xdg-open", info.FileName);
        Assert.Equal([address], info.ArgumentList);
        Assert.False(info.UseShellExecute);
        // .NET refuses to start a process that has both Arguments and ArgumentList filled, so this
        // one has to stay empty.
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// A value without an equals sign is read as an answer for all permissions, so "maybe" fails as
    /// an answer; in "lens=grant" the answer is valid and the name is what fails.
    /// </summary>
    [Theory]
    [InlineData("maybe", "unknown answer 'maybe'")]
    [InlineData("lens=grant", "unknown permission 'lens'")]
    public void A_bad_permissions_option_stops_the_run_with_the_reason(string value, string reason)
    {
        using var app = new ShippedApp();
        var (code, error) = app.Run(1, "--permissions", value);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(reason, error);
    }
}
