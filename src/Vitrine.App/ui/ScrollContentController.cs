using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>Moves a scroll view's content to a set position, for buttons that jump to a page.</summary>
public class ScrollContentController : Component
{
    /// <summary>Its own screen rectangle, found at creation.</summary>
    public ScreenRect? myRect { get; private set; }

    protected override void OnCreated() => myRect = GetComponent<ScreenRect>();

    public void ResetPos() => Place(Vector2.Zero);

    public void SetPosX(float newX) => Place(new Vector2(newX, 0f));

    public void SetPosY(float newY) => Place(new Vector2(0f, newY));

    private void Place(Vector2 position)
    {
        if (myRect != null) myRect.AnchoredPosition = position;
    }
}
