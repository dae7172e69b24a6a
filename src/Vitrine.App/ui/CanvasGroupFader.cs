using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Shows and hides a piece of interface by fading the opacity of its canvas group: shown is opaque and takes
/// input, hidden is transparent and lets touches through. Requests either run a fade over time or, when forced
/// during a fade or when no fade time is set, jump to the end state. The start and end of each fade are wired
/// to listeners in the scene (<see cref="OnFadeIn_Start"/> and the others).
/// </summary>
public class CanvasGroupFader : Component
{
    /// <summary>Whether the panel starts shown.</summary>
    public bool startOn;

    /// <summary>Seconds of a full fade from transparent to opaque or back.</summary>
    public float fadeTime = 0.05f;

    public CallList OnFadeIn_Start = new();
    public CallList OnFadeIn_End = new();
    public CallList OnFadeOut_Start = new();
    public CallList OnFadeOut_End = new();

    private CanvasGroup? myCanvasGroup;
    private bool isFading;
    private bool isFadedIn;
    // The direction of the running fade.
    private bool fadingIn;
    // Seconds into the running fade, on the full-fade scale (0 to fadeTime).
    private float currentFadeTime;

    /// <summary>The canvas group faded; found (or, if the object lacks one, added) at creation.</summary>
    public CanvasGroup? canvasGroup => myCanvasGroup;

    protected override void OnCreated()
    {
        myCanvasGroup = GetComponent<CanvasGroup>();
        if (myCanvasGroup == null)
        {
            World.Log.Warning($"CanvasGroupFader on '{SceneObject.Path}' has no CanvasGroup beside it; one was added.");
            myCanvasGroup = SceneObject.AddComponent<CanvasGroup>();
        }
        isFading = false;
        myCanvasGroup.Alpha = startOn ? 1f : 0f;
        SetInput(startOn);
        isFadedIn = startOn;
    }

    /// <summary>
    /// A panel whose object goes inactive mid-fade loses its fade routine (routines stop with their object), so
    /// it jumps to where the fade was going, as a request on a hidden panel does: a panel faded out as its parent
    /// hides stays hidden when the parent shows again, instead of coming back opaque and deaf to touches.
    /// Switching off only the fader leaves its routine running, and the fade finishes.
    /// </summary>
    protected override void OnDisabled()
    {
        if (!isFading || SceneObject.ActiveInHierarchy) return;
        SetCanvasFaded(fadingIn);
    }

    public void DoFadeIn(bool forceFade) => RequestFade(fadeIn: true, forceFade);

    public void DoFadeOut(bool forceFade) => RequestFade(fadeIn: false, forceFade);

    private void RequestFade(bool fadeIn, bool forceFade)
    {
        var group = Group();
        if (!forceFade && (isFading || group.Alpha == (fadeIn ? 1f : 0f))) return;
        // A panel hidden with its object or a parent cannot fade (routines do not run there): it jumps to the
        // end state instead, so it is shown or hidden as asked when its parent shows again.
        if (fadeTime <= 0f || (forceFade && isFading) || !IsLiveAndActive())
        {
            SetCanvasFaded(fadeIn);
            return;
        }
        StartRoutine(fadeIn ? FadeIn() : FadeOut());
    }

    private bool IsLiveAndActive() => SceneObject.World != null && SceneObject.ActiveInHierarchy;

    public void DoFade(bool isFadeIn, bool forceFade)
    {
        if (isFading) return;
        if (isFadeIn) DoFadeIn(forceFade);
        else DoFadeOut(forceFade);
    }

    public void ToggleFade()
    {
        if (isFading) return;
        DoFade(!isFadedIn, false);
    }

    /// <summary>
    /// Jumps to shown or hidden without a fade and fires that direction's start and end events. A fade in
    /// progress ends here: it would otherwise go on to set a partial opacity, turn input on and announce its end
    /// after the jump.
    /// </summary>
    public void SetCanvasFaded(bool fadedIn)
    {
        StopAllRoutines();
        Group().Alpha = fadedIn ? 1f : 0f;
        SetInput(fadedIn);
        isFadedIn = fadedIn;
        isFading = false;
        if (fadedIn)
        {
            OnFadeIn_Start.Invoke();
            OnFadeIn_End.Invoke();
        }
        else
        {
            OnFadeOut_Start.Invoke();
            OnFadeOut_End.Invoke();
        }
    }

    /// <summary>Turns input on or off, leaving the opacity and the shown state alone.</summary>
    public void SetInteractable(bool isInteractable) => SetInput(isInteractable);

    /// <summary>1 or more: opaque with input; 0 or less: transparent without; in between only the opacity changes.</summary>
    public void SetAlpha(float newAlpha)
    {
        var group = Group();
        if (newAlpha >= 1f)
        {
            SetInput(true);
            group.Alpha = 1f;
        }
        else if (newAlpha <= 0f)
        {
            SetInput(false);
            group.Alpha = 0f;
        }
        else group.Alpha = newAlpha;
    }

    public bool GetIsFading() => isFading;
    public bool GetIsFadedIn() => isFadedIn;
    public bool GetStartFaded() => startOn;

    private IEnumerator<object?> FadeIn()
    {
        var group = Group();
        OnFadeIn_Start.Invoke();
        isFading = true;
        fadingIn = true;
        // Resumes from the present opacity: a half-visible panel needs half the time.
        currentFadeTime = group.Alpha * fadeTime;
        do
        {
            yield return null;
            Advance();
            group.Alpha = Math.Clamp(currentFadeTime / fadeTime, 0f, 1f);
        }
        while (isFading);
        OnFadeIn_End.Invoke();
        isFadedIn = true;
        SetInput(true); // input comes on only once fully shown
    }

    private IEnumerator<object?> FadeOut()
    {
        var group = Group();
        OnFadeOut_Start.Invoke();
        isFading = true;
        fadingIn = false;
        currentFadeTime = (1f - group.Alpha) * fadeTime;
        SetInput(false); // a panel on its way out takes no more touches
        do
        {
            yield return null;
            Advance();
            isFadedIn = false;
            group.Alpha = 1f - Math.Clamp(currentFadeTime / fadeTime, 0f, 1f);
        }
        while (isFading);
        OnFadeOut_End.Invoke();
    }

    private void Advance()
    {
        currentFadeTime += World.Time.DeltaTime;
        if (currentFadeTime > fadeTime)
        {
            currentFadeTime = fadeTime;
            isFading = false;
        }
    }

    private void SetInput(bool on)
    {
        var group = Group();
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }

    // Requests may come before creation (a wired call on an object not yet live); find the group then.
    private CanvasGroup Group()
    {
        if (myCanvasGroup == null) myCanvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        return myCanvasGroup;
    }
}
