using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// A picture cut from a texture: the texture, the part of it in pixels (origin at the top-left, the way the
/// texture's rows are stored) and the pivot as a fraction of that part. Interface images draw sprites; many
/// sprites may share one texture.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture) : this(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f)) { }

    public Sprite(Texture texture, Rect rect, Vector2 pivot)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite rectangle {rect} is not inside the {texture.Width}x{texture.Height} texture");
        Rect = rect;
        Pivot = pivot;
        Name = texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>The part of the texture in pixels, origin at the top-left.</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float Width => Rect.Width;
    public float Height => Rect.Height;
}
