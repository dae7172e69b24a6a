namespace Vitrine.Engine.UI;

/// <summary>
/// Something an interface rectangle shows: a colour (with alpha), and whether pointers can hit it. Graphics
/// draw in hierarchy order inside their canvas; a raycast-target graphic under a pointer makes the pointer count
/// as over the interface, unless a canvas group above it stops blocking raycasts.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit this graphic (and so the controls above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state tint a control puts on its target graphic (pressed, disabled); multiplies the colour when drawn.</summary>
    internal Color Tint = Color.White;

    /// <summary>The texture shown, if any: the sprite's or the raw image's.</summary>
    public virtual Texture? MainTexture => null;

    public ScreenRect? ScreenRect => GetComponent<ScreenRect>();

    internal abstract UIDrawKind DrawKind { get; }
}
