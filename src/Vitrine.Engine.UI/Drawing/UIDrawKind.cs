namespace Vitrine.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A sprite, or a plain colour quad when <see cref="UIDrawItem.Sprite"/> is null.</summary>
    Image,
    /// <summary>A texture, or the part of it <see cref="UIDrawItem.UvRect"/> names.</summary>
    RawImage,
    /// <summary>A label's text.</summary>
    Text,
}
