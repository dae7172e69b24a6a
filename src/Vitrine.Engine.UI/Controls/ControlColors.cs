namespace Vitrine.Engine.UI;

/// <summary>The tints a control puts on its target graphic in each state.</summary>
[Serializable]
public struct ControlColors
{
    public Color Normal;
    public Color Pressed;
    public Color Disabled;

    public static ControlColors Default => new()
    {
        Normal = Color.White,
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}
