namespace Vitrine.Desktop.Rendering.Interface;

/// <summary>
/// Breaks a label's text into lines: at line breaks, and, with wrapping on, at the last space that keeps a line
/// within the width (a word longer than the width is cut between characters). Reuses its line buffer.
/// </summary>
internal sealed class TextLayout
{
    private TextLine[] _lines = new TextLine[16];

    public int Count { get; private set; }

    public ref readonly TextLine this[int i] => ref _lines[i];

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <param name="scale">Screen (or local) units per atlas pixel.</param>
    /// <param name="maxWidth">The rectangle's width, used when <paramref name="wrap"/> is on.</param>
    public void Run(string text, LoadedFont font, float scale, bool wrap, float maxWidth)
    {
        Count = 0;
        Width = 0;
        int start = 0;
        float width = 0f;       // from start to here
        int lastSpace = -1;      // a space after start where the line may break
        float widthAtSpace = 0f; // width up to that space (not counting it)
        float widthAfterSpace = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                Add(start, i - start, width, text, font, scale);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            if (c == '\r') continue;
            float advance = font.Advance(font.GlyphIndex(c)) * scale;
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
                width += advance;
                widthAfterSpace = width;
                continue;
            }
            if (wrap && width + advance > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    Add(start, lastSpace - start, widthAtSpace, text, font, scale);
                    width -= widthAfterSpace;
                    start = lastSpace + 1;
                }
                else
                {
                    Add(start, i - start, width, text, font, scale);
                    width = 0f;
                    start = i;
                }
                lastSpace = -1;
            }
            width += advance;
        }
        Add(start, text.Length - start, width, text, font, scale);
    }

    private void Add(int start, int length, float width, string text, LoadedFont font, float scale)
    {
        // Spaces at the end of a line take no room when it is aligned.
        while (length > 0 && (text[start + length - 1] == ' ' || text[start + length - 1] == '\r'))
        {
            width -= text[start + length - 1] == ' ' ? font.Advance(font.GlyphIndex(' ')) * scale : 0f;
            length--;
        }
        if (Count == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[Count++] = new TextLine { Start = start, Length = length, Width = MathF.Max(0f, width) };
        Width = MathF.Max(Width, width);
    }
}
