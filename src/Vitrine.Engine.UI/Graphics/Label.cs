namespace Vitrine.Engine.UI;

/// <summary>A text label: the text, its size in canvas units, style flags, alignment in the rectangle and wrapping.</summary>
public sealed class Label : Graphic
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 24f;
    public FontStyles FontStyle { get; set; } = FontStyles.Normal;
    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Breaks lines at the rectangle's width; otherwise lines run past it.</summary>
    public bool WordWrap { get; set; } = true;

    internal override UIDrawKind DrawKind => UIDrawKind.Text;
}
