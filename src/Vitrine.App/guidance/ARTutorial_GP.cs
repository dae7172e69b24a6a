using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// The animated hint of the ground-plane scene: hidden until the flow is ready, then inviting the visitor to scan
/// the floor, switched to its touch state while a plane is under the view centre, and hidden after the placement
/// touch. It follows the ground-plane controller's events.
/// </summary>
public class ARTutorial_GP : Component
{
    /// <summary>The animated hint; its object is shown and hidden.</summary>
    public Animator? tutoAnim;

    private const string animTrigger = "touch";

    private CanvasGroup? canvasGroup;
    private ARController_GP? subscribedTo;

    protected override void OnCreated()
    {
        if (tutoAnim != null) tutoAnim.SceneObject.SetActive(false);
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
    }

    protected override void OnFirstFrame()
    {
        subscribedTo = ARController_GP.instance;
        if (subscribedTo == null) return;
        subscribedTo.OnSetReady += OnSetReady;
        subscribedTo.OnScanStart += OnScanStart;
        subscribedTo.OnSurfaceDetected += OnSurfaceDetected;
        subscribedTo.OnUserTouch += OnUserTouch;
    }

    protected override void OnDestroyed()
    {
        if (subscribedTo is null) return;
        subscribedTo.OnSetReady -= OnSetReady;
        subscribedTo.OnScanStart -= OnScanStart;
        subscribedTo.OnSurfaceDetected -= OnSurfaceDetected;
        subscribedTo.OnUserTouch -= OnUserTouch;
        subscribedTo = null;
    }

    private void OnSetReady(bool value)
    {
        if (!value) return;
        ShowHint();
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
    }

    private void OnScanStart() => ShowHint();

    // Fired every frame a plane is under the view centre, so the trigger is set again each such frame.
    private void OnSurfaceDetected()
    {
        if (tutoAnim != null) tutoAnim.SetTrigger(animTrigger);
    }

    private void OnUserTouch()
    {
        if (tutoAnim != null) tutoAnim.SceneObject.SetActive(false);
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
    }

    private void ShowHint()
    {
        if (tutoAnim == null) return;
        tutoAnim.ResetTrigger(animTrigger);
        tutoAnim.SceneObject.SetActive(true);
    }
}
