using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Sets its aspect-ratio fitter before the first frame: to the screen's proportions (the camera image's, which
/// fills the screen) when <see cref="setToCameraAspect"/>, else to the proportions of its image's texture.
/// </summary>
public class AspectRatioSetter : Component
{
    public bool setToCameraAspect;

    /// <summary>Its own aspect-ratio fitter, found at creation.</summary>
    public AspectRatioFitter? myFitter { get; private set; }

    /// <summary>Its own image, found at creation when the texture's proportions are wanted.</summary>
    public Image? myGraphic { get; private set; }

    protected override void OnCreated()
    {
        myFitter = GetComponent<AspectRatioFitter>();
        if (!setToCameraAspect) myGraphic = GetComponent<Image>();
    }

    protected override void OnFirstFrame() => SetAspectRatio();

    public void SetAspectRatio()
    {
        if (myFitter == null) return;
        if (setToCameraAspect)
        {
            myFitter.AspectRatio = (float)World.Screen.Width / World.Screen.Height;
            return;
        }
        // Without a picture there are no proportions to take: the fitter keeps its own.
        var texture = myGraphic?.MainTexture;
        if (texture == null || texture.Width <= 0 || texture.Height <= 0) return;
        myFitter.AspectRatio = (float)texture.Width / texture.Height;
    }
}
