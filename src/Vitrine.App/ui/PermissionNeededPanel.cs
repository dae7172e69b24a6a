using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Tells the visitor why a permission is needed once it has been refused, and asks again on request: the panel
/// fades in when the permission is refused and out when it is granted. <see cref="AskAgain"/> (wired to the
/// panel's button) brings up the platform's dialog again; the scene's <see cref="RequestPermission"/> routine,
/// still waiting, goes on by itself once the grant comes.
/// </summary>
public class PermissionNeededPanel : Component
{
    /// <summary>The permission explained, by its platform name; the camera by default.</summary>
    public string permission = PermissionNames.Camera;

    /// <summary>The explanation, with its button; shown while the permission stands refused.</summary>
    public CanvasGroupFader? panel;

    protected override void OnEnabled()
    {
        World.Permissions.Answered += OnAnswered;
        // A refusal made before this scene came (earlier in the run) is shown at once.
        if (World.Permissions.StateOf(permission) == PermissionState.Denied && panel != null) panel.DoFadeIn(true);
    }

    protected override void OnDisabled() => World.Permissions.Answered -= OnAnswered;

    /// <summary>Asks for the permission again (the platform's dialog) and hides the explanation meanwhile.</summary>
    public void AskAgain()
    {
        if (panel != null) panel.DoFadeOut(false);
        World.Permissions.Request(permission);
    }

    private void OnAnswered(string name, bool granted)
    {
        if (name != permission || panel == null) return;
        if (granted) panel.DoFadeOut(false);
        else panel.DoFadeIn(false);
    }
}
