namespace Vitrine.Engine.UI;

/// <summary>Clips what its descendants draw, and where they can be pointed at, to its own rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}
