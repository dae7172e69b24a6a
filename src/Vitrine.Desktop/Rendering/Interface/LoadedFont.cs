using Raylib_cs;

namespace Vitrine.Desktop.Rendering.Interface;

/// <summary>
/// One face of the bundled font rasterised at one pixel size, with a direct table from character to glyph (the
/// drawing library's own lookup walks every glyph).
/// </summary>
internal sealed unsafe class LoadedFont
{
    private readonly int[] _index;
    private readonly int _fallback;

    public LoadedFont(Font font, int pixelSize)
    {
        Font = font;
        PixelSize = pixelSize;
        int max = 0;
        for (int i = 0; i < font.GlyphCount; i++) max = Math.Max(max, font.Glyphs[i].Value);
        _index = new int[max + 1];
        Array.Fill(_index, -1);
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value >= 0) _index[font.Glyphs[i].Value] = i;
        _fallback = '?' < _index.Length && _index['?'] >= 0 ? _index['?'] : 0;
    }

    public Font Font { get; }

    /// <summary>The height of a line, ascender to descender, in pixels of the atlas.</summary>
    public int PixelSize { get; }

    public long LastUsedFrame { get; set; }

    public bool IsEmpty => Font.GlyphCount == 0;

    public int GlyphIndex(int codepoint) =>
        (uint)codepoint < (uint)_index.Length && _index[codepoint] >= 0 ? _index[codepoint] : _fallback;

    /// <summary>How far the pen moves after a character, in atlas pixels.</summary>
    public float Advance(int glyph)
    {
        var g = Font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[glyph].Width;
    }
}
