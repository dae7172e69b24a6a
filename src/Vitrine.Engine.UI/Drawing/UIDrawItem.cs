using System.Numerics;

namespace Vitrine.Engine.UI;

/// <summary>
/// One thing to draw for the interface, in draw order, with everything the renderer needs and nothing of the
/// toolkit's insides. Screen values are pixels with the origin at the bottom-left and y up.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;

    /// <summary>The graphic this item comes from (for debugging and dumps).</summary>
    public Graphic Source;

    /// <summary>The root canvas the item belongs to.</summary>
    public Canvas Canvas;

    /// <summary>True for items of a world-space canvas: draw <see cref="LocalRect"/> through <see cref="LocalToWorld"/> in the 3D view.</summary>
    public bool WorldSpace;

    /// <summary>The rectangle on the screen before rotation (screen-space items).</summary>
    public Rect ScreenBounds;

    /// <summary>The screen point the rectangle turns about (the rectangle's pivot).</summary>
    public Vector2 RotationOrigin;

    /// <summary>Degrees, counterclockwise on the screen (screen-space items).</summary>
    public float Rotation;

    /// <summary>The rectangle in its own local space (the pivot at the origin).</summary>
    public Rect LocalRect;

    /// <summary>Local space to world space (row vectors, v * M); for screen-space items world space is screen pixels.</summary>
    public Matrix4x4 LocalToWorld;

    /// <summary>The colour with the alpha of every canvas group above multiplied in.</summary>
    public Color Color;

    public Sprite? Sprite;
    public Texture? Texture;

    /// <summary>For raw images: the part of the texture shown, as fractions, origin top-left.</summary>
    public Rect UvRect;

    public string? Text;

    /// <summary>Screen pixels for screen-space items, local units for world-space ones.</summary>
    public float FontSize;

    public FontStyles FontStyle;
    public TextAlignment Alignment;
    public bool WordWrap;

    /// <summary>When set, nothing outside <see cref="ClipRect"/> (screen pixels) is drawn: scroll views clip their content.</summary>
    public bool HasClip;

    public Rect ClipRect;
}
