/*
 * Tests permission requests with the panel that explains a refusal, opening an address from a link
 * button, and an object that removes itself after a time. A test writes its scene as JSON, opens
 * it in an AppWorld, steps frames or presses a button, and reads back what the world recorded. No
 * real prompt or browser takes part: World.Permissions answers by a policy and World.Addresses
 * calls a Handler, both set by the test before the scene opens.
 */
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;

namespace Vitrine.App.Tests;

/// <summary>The permission routine and its refusal panel, opening an address, and self-destruction.</summary>
public class DeviceServiceTests
{
    /// <summary>
    /// These are the app's own constants, so the lists expected below are compared with the very
    /// strings the routine asks for.
    /// </summary>
    private const string Camera = RequestPermission.Camera;
    private const string Microphone = RequestPermission.Microphone;
    private const string Storage = RequestPermission.ExternalStorageWrite;

    /// <summary>A permission routine with the given flags, and the panel that explains a refused camera.</summary>
    private static string PermissionScene(string flags = "") => $$"""
        { "objects": [
          { "name": "Permissions", "components": [ { "type": "RequestPermission"{{flags}} } ] },
          { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ],
            "children": [ { "name": "Camera Needed", "template": "prefabs/Panel",
              "components": [ { "type": "CanvasGroupFader", "startOn": false, "fadeTime": 0 },
                              { "type": "PermissionNeededPanel", "panel": { "ref": "." } } ] } ] }
        ] }
        """;

    /// <summary>
    /// Policy and earlier grants are set before the scene opens, because the permission routine
    /// starts with it. The shipped prefab is copied first since the scene names it as a template.
    /// flags is pasted straight behind the component's type, so a non-empty value has to begin with
    /// a comma.
    /// </summary>
    private static AppWorld Open(PermissionAnswer policy, string flags = "", params string[] granted)
    {
        var w = new AppWorld();
        w.CopyShipped("prefabs/Panel.json");
        w.World.Permissions.Policy = new PermissionPolicy(policy);
        foreach (var p in granted) w.World.Permissions.Grant(p);
        w.WriteBuildList(PermissionScene(flags));
        w.Open(0);
        return w;
    }

    /// <summary>
    /// The panel's fade time is 0, so a request changes this state within the call and tests need
    /// not allow frames for a fade.
    /// </summary>
    private static bool PanelShown(AppWorld w) =>
        w.World.Find("Camera Needed")!.GetComponent<CanvasGroupFader>()!.GetIsFadedIn();

    [Fact]
    public void By_default_only_the_camera_is_asked_for_and_the_screen_stays_awake()
    {
        using var w = Open(PermissionAnswer.Grant);
        w.Step(10);
        Assert.Equal([Camera], w.World.Permissions.Asked);
        Assert.True(w.World.Permissions.IsGranted(Camera));
        Assert.Equal(ScreenState.NeverSleep, w.World.Screen.SleepTimeout);
    }

    [Fact]
    public void A_permission_granted_before_is_not_asked_for_and_the_screen_may_sleep_when_told()
    {
        // Under the Ask policy a request would stay open, so an empty Asked together with a null
        // Asking shows that none was made. The camera passed last counts as granted from before.
        using var w = Open(PermissionAnswer.Ask, """, "keepScreenOn": false """, Camera);
        w.Step(10);
        Assert.Empty(w.World.Permissions.Asked);
        Assert.Null(w.World.Permissions.Asking);
        Assert.Equal(ScreenState.SystemSetting, w.World.Screen.SleepTimeout);
    }

    [Fact]
    public void Each_permission_is_asked_for_only_once_the_one_before_is_granted()
    {
        using var w = Open(PermissionAnswer.Ask, """, "microphone": true, "writeToGallery": true """);
        var p = w.World.Permissions;
        var asked = new List<string?>();
        // A request stays open until Answer is called. A round gives the routine five frames,
        // notes what is being asked and grants it, which lets the next round find the next
        // permission. After the third grant Current must be null.
        for (int i = 0; i < 3; i++)
        {
            w.Step(5);
            asked.Add(p.Asking);
            Assert.Equal(i + 1, p.Asked.Count); // nothing queued behind the one being asked
            p.Answer(true);
        }
        w.Step(5);
        Assert.Equal([Camera, Microphone, Storage], asked);
        Assert.Null(p.Current);
    }

    [Fact]
    public void A_refused_camera_stops_the_chain_and_shows_why_until_asking_again_is_granted()
    {
        using var w = Open(PermissionAnswer.Deny, """, "microphone": true, "writeToGallery": true """);
        var p = w.World.Permissions;
        // A second's worth of frames is time enough for the routine to ask again or move on; one
        // entry in Asked shows that it does neither by itself.
        w.Step(60);
        Assert.Equal([Camera], p.Asked); // the microphone and storage are never asked for
        Assert.True(PanelShown(w));

        // Asked again and refused again: still waiting, still explained.
        w.World.Find("Camera Needed")!.GetComponent<PermissionNeededPanel>()!.AskAgain();
        w.Step(5);
        Assert.Equal([Camera, Camera], p.Asked);
        Assert.True(PanelShown(w));

        // Granted this time: the panel goes and the waiting routine goes on by itself to the microphone.
        p.Policy = new PermissionPolicy(PermissionAnswer.Grant);
        w.World.Find("Camera Needed")!.GetComponent<PermissionNeededPanel>()!.AskAgain();
        w.Step(10);
        Assert.False(PanelShown(w));
        // The three camera entries are the refusal at the start, the refusal after the first
        // AskAgain and the grant after the second.
        Assert.Equal([Camera, Camera, Camera, Microphone, Storage], p.Asked);
    }

    [Theory]
    [InlineData("https://www.example.org/", false, true, "www.example.org", "Opening…")]
    [InlineData("https://www.example.org/", false, false, "www.example.org", "No browser found")]
    [InlineData("https://www.example.org/", true, true, "Address to come", "The website's address is not set yet")]
    [InlineData("file:///etc/passwd", false, true, "file:///etc/passwd", "This address cannot be opened")]
    public void The_link_shows_its_address_and_a_click_leaves_a_note_saying_what_became_of_it(string address, bool placeholder, bool browser, string shown, string said)
    {
        using var w = new AppWorld();
        var handed = new List<string>();
        // Takes the browser's place: it keeps the address and answers whether a browser was found.
        // Answering false makes the link say "No browser found".
        w.World.Addresses.Handler = a => { handed.Add(a); return browser; };
        w.WriteBuildList($$"""
            { "objects": [
              { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
                { "name": "Address", "components": [ { "type": "ScreenRect" }, { "type": "Label" } ] },
                { "name": "Note", "components": [ { "type": "ScreenRect" }, { "type": "Label" } ] },
                { "name": "Link", "components": [ { "type": "ScreenRect" }, { "type": "Image" }, { "type": "Button" },
                  { "type": "OpenMyURLBehaviour", "appURL": "{{address}}", "placeholder": {{(placeholder ? "true" : "false")}},
                    "addressLabel": { "ref": "Canvas/Address", "type": "Label" }, "note": { "ref": "Canvas/Note", "type": "Label" } } ] } ] }
            ] }
            """);
        w.Open(0);
        var note = w.World.Objects.FindByPath("Canvas/Note")!;
        // A web address is shown by its host alone, the file address in full, and a placeholder by
        // a fixed text.
        Assert.Equal(shown, w.World.Objects.FindByPath("Canvas/Address")!.GetComponent<Label>()!.Text);
        Assert.False(note.ActiveSelf);

        w.World.Find("Link")!.GetComponent<Button>()!.Press();
        Assert.True(note.ActiveSelf);
        Assert.Equal(said, note.GetComponent<Label>()!.Text);
        // A placeholder and a refused scheme stop before the handler, giving 0. A missing browser
        // is learned from the handler's answer, so that case gives 1 like a successful one.
        Assert.Equal(placeholder || said == "This address cannot be opened" ? 0 : 1, handed.Count);
        // 3.2 s comes to about 192 frames, the cast dropping any fraction. The note must have
        // hidden itself by then.
        w.Step((int)(3.2f / AppWorld.Frame));
        Assert.False(note.ActiveSelf);
    }

    /// <summary>
    /// No label or note is wired here, so the link also has to work with both references unset.
    /// </summary>
    private static string UrlScene(string address) => $$"""
        { "objects": [
          { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ],
            "children": [ { "name": "Link", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Image" }, { "type": "Button" },
                { "type": "OpenMyURLBehaviour", "appURL": "{{address}}" } ] } ] }
        ] }
        """;

    [Theory]
    [InlineData("https://www.example.org/exhibition", "https://www.example.org/exhibition", "")]
    [InlineData("mailto:visit@example.org", "mailto:visit@example.org", "")]
    [InlineData("", null, "")]                                        // nothing set: nothing opened, nothing said
    [InlineData("javascript:alert(1)", null, "not javascript:")]
    [InlineData("file:///etc/passwd", null, "not file:")]
    public void Clicking_the_link_opens_its_address_if_it_is_one_that_may_open(string address, string? opened, string warning)
    {
        using var w = new AppWorld();
        var handed = new List<string>();
        w.World.Addresses.Handler = a => { handed.Add(a); return true; };
        w.WriteBuildList(UrlScene(address));
        w.Open(0);

        w.World.Find("Link")!.GetComponent<Button>()!.Press();

        // A null opened means that the address must reach neither the handler nor the Opened list.
        // Otherwise both hold it once, unchanged.
        Assert.Equal(opened == null ? [] : new[] { opened }, handed);
        Assert.Equal(opened == null ? [] : new[] { opened }, w.World.Addresses.Opened);
        var warnings = w.Lines(LogLevel.Warning);
        // An address that opens and an empty one must both be silent; a refused one leaves exactly
        // one warning, which names its scheme.
        if (warning.Length == 0) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings));
    }

    [Fact]
    public void A_self_destructing_object_goes_its_time_after_its_first_frame()
    {
        using var w = new AppWorld();
        w.WriteBuildList("""{ "objects": [ { "name": "Flash", "components": [ { "type": "SelfDestruct", "timer": 0.5 } ] } ] }""");
        w.Open(0);
        w.Step(27); // 0.45 s
        Assert.NotNull(w.World.Find("Flash"));
        // Six more frames make 33, or 0.55 s, past the timer of 0.5 s. The gap of 0.05 s on either
        // side leaves room for the frame at which the time starts to count.
        w.Step(6);
        Assert.Null(w.World.Find("Flash"));
    }
}
