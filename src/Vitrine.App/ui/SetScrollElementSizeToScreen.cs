using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Sizes an element of a scroll view to the screen before its first frame: its width and (or) height become the
/// canvas rectangle's plus an offset, so each page of a paged list fills the screen. Without a canvas rectangle
/// set, the root canvas it sits in is used.
/// </summary>
public class SetScrollElementSizeToScreen : Component
{
    public bool setWidth;
    public bool setHeight;
    public float offsetWidth;
    public float offsetHeight;

    /// <summary>The canvas's screen rectangle.</summary>
    public ScreenRect? myCanvasRect;

    /// <summary>Its own screen rectangle, found at creation.</summary>
    public ScreenRect? myRect { get; private set; }

    protected override void OnCreated()
    {
        myRect = GetComponent<ScreenRect>();
        if (myCanvasRect == null) myCanvasRect = myRect?.Canvas?.RootCanvas.GetComponent<ScreenRect>();
    }

    protected override void OnFirstFrame() => SetSize();

    public void SetSize()
    {
        if (myRect == null) return;
        float width = myRect.Width, height = myRect.Height;
        if (myCanvasRect != null)
        {
            if (setWidth) width = myCanvasRect.SizeDelta.X + offsetWidth;
            if (setHeight) height = myCanvasRect.SizeDelta.Y + offsetHeight;
        }
        myRect.SizeDelta = new Vector2(width, height);
    }
}
