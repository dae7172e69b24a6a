namespace Vitrine.Engine.UI;

/// <summary>A whole texture (or the part of it <see cref="UvRect"/> names, in 0..1) over its rectangle; video and downloaded pictures use it.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, as fractions of its size, origin top-left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture? MainTexture => Texture;

    internal override UIDrawKind DrawKind => UIDrawKind.RawImage;

    /// <summary>Sizes the rectangle to the shown part of the texture in pixels.</summary>
    public void SetNativeSize()
    {
        var rect = ScreenRect;
        if (Texture == null || rect == null) return;
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, Texture.Width * UvRect.Width);
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, Texture.Height * UvRect.Height);
    }
}
