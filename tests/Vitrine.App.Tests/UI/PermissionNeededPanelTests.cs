/*
 * Plays out camera refusals and grants against a small scene and checks whether the panel is faded
 * in. Open copies the shipped panel prefab, may have the camera refused first, then opens the
 * scene; Answer or AskAgain changes how the permission stands, and Shown reads the fader. Panel
 * and Shown look their objects up on each read, so they work only after Open.
 */
using Vitrine.Engine;

namespace Vitrine.App.Tests;

/// <summary>The panel that explains a refused permission, driven by the platform's answers alone.</summary>
public sealed class PermissionNeededPanelTests : IDisposable
{
    private const string Camera = PermissionNames.Camera;
    private const string Microphone = RequestPermission.Microphone;

    /// <summary>
    /// The fader starts off and fades in zero time, so Shown gives a settled state with no fade to
    /// wait out.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ],
            "children": [ { "name": "Camera Needed", "template": "prefabs/Panel",
              "components": [ { "type": "CanvasGroupFader", "startOn": false, "fadeTime": 0 },
                              { "type": "PermissionNeededPanel", "panel": { "ref": "." } } ] } ] }
        ] }
        """;

    private readonly AppWorld _w = new();

    public void Dispose() => _w.Dispose();

    private Permissions Platform => _w.World.Permissions;
    private PermissionNeededPanel Panel => _w.World.FindFirst<PermissionNeededPanel>(includeInactive: true)!;
    private bool Shown => Panel.GetComponent<CanvasGroupFader>()!.GetIsFadedIn();

    /// <summary>Asks the platform for a permission and lets it answer.</summary>
    private void Answer(string permission, PermissionAnswer answer)
    {
        // The policy decides the answer, so it is set before the request; the steps then let the
        // answer reach the panel.
        Platform.Policy = new PermissionPolicy(answer);
        Platform.Request(permission);
        _w.Step(3);
    }

    private void Open(bool cameraRefusedBefore)
    {
        // The scene uses this prefab as a template, so the file has to be in place before the
        // scene opens.
        _w.CopyShipped("prefabs/Panel.json");
        if (cameraRefusedBefore) Answer(Camera, PermissionAnswer.Deny); // earlier in the run, before this scene
        _w.WriteBuildList(Scene);
        _w.Open(0);
    }

    [Theory]
    [InlineData(false, Camera, PermissionAnswer.Deny, true)]
    [InlineData(false, Camera, PermissionAnswer.Grant, false)]
    [InlineData(false, Microphone, PermissionAnswer.Deny, false)] // another permission's refusal is not this panel's
    [InlineData(true, Camera, PermissionAnswer.Grant, false)]
    [InlineData(true, Camera, PermissionAnswer.Deny, true)]
    [InlineData(true, Microphone, PermissionAnswer.Grant, true)]  // nor is another's grant
    public void The_panel_shows_exactly_while_its_permission_stands_refused(bool refusedBefore, string asked, PermissionAnswer answer, bool shown)
    {
        Open(refusedBefore);
        Assert.Equal(refusedBefore, Shown); // a refusal from before the scene is shown at once

        Answer(asked, answer);

        Assert.Equal(shown, Shown);
    }

    [Fact]
    public void Asking_again_hides_the_panel_while_the_dialog_is_up_and_a_new_refusal_brings_it_back()
    {
        Open(cameraRefusedBefore: true);
        // Under Ask a request stays open until Answer is called, which leaves frames in which the
        // panel can be seen hidden.
        Platform.Policy = new PermissionPolicy(PermissionAnswer.Ask);

        Panel.AskAgain();
        _w.Step(2);
        Assert.False(Shown);
        Assert.Equal(Camera, Platform.Asking);

        Platform.Answer(false);
        _w.Step(2);
        Assert.True(Shown);
    }

    [Fact]
    public void A_disabled_panel_misses_the_refusal_but_shows_it_when_enabled_again()
    {
        Open(cameraRefusedBefore: false);
        Panel.Enabled = false;
        Answer(Camera, PermissionAnswer.Deny);
        Assert.False(Shown);

        // No frame is stepped before the assertion, so enabling the panel must itself pick up the
        // refusal it missed.
        Panel.Enabled = true;
        Assert.True(Shown);
    }
}
