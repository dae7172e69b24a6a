namespace Vitrine.Engine.UI;

/// <summary>A sprite, or a plain colour when there is none, stretched over its rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public override Texture? MainTexture => Sprite?.Texture;

    internal override UIDrawKind DrawKind => UIDrawKind.Image;

    /// <summary>Sizes the rectangle to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        var rect = ScreenRect;
        if (Sprite == null || rect == null) return;
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, Sprite.Width);
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, Sprite.Height);
    }
}
