namespace Vitrine.Desktop.Rendering.Interface;

/// <summary>One laid-out line of a label: the characters it shows and its width (trailing spaces not counted).</summary>
internal struct TextLine
{
    public int Start;
    public int Length;
    public float Width;
}
