namespace Vitrine.Engine.UI;

/// <summary>A graphic that pointers can hit this frame, with its canvas and the clip of the masks above it.</summary>
internal readonly record struct RaycastTarget(Graphic Graphic, ScreenRect Rect, Canvas Canvas, bool HasClip, Rect Clip);
