namespace Vitrine.Engine.UI;

/// <summary>Style flags of a label; combine them ("Bold, Italic" in a scene file).</summary>
[Flags]
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    Underline = 4,
    Strikethrough = 8,
}
