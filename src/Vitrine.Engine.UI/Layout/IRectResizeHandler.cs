namespace Vitrine.Engine.UI;

/// <summary>Told by the layout when the size of the rectangle of its object has changed since the last layout pass.</summary>
public interface IRectResizeHandler
{
    void OnRectResized();
}
