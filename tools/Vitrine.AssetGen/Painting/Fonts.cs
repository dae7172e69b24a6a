/*
 * Draws text with two typefaces read from the repository's font folder, each loaded on first use
 * and shared by later calls.
 */
using SkiaSharp;

namespace Vitrine.AssetGen.Painting;

/// <summary>The app's own typeface (DejaVu Sans, assets/fonts/ of the repository), so lettering is the same everywhere.</summary>
public static class Fonts
{
    /// <summary>
    /// Lazy also keeps a failed load's exception, so later reads throw it again without retrying.
    /// </summary>
    private static readonly Lazy<SKTypeface> BoldFace = new(() => Load("DejaVuSans-Bold.ttf"));
    private static readonly Lazy<SKTypeface> RegularFace = new(() => Load("DejaVuSans.ttf"));

    public static SKTypeface Bold => BoldFace.Value;
    public static SKTypeface Regular => RegularFace.Value;

    private static SKTypeface Load(string file)
    {
        // The search starts at the program's own folder and falls back to the working directory.
        var root = RepositoryRoot.Find(AppContext.BaseDirectory) ?? RepositoryRoot.Find(Environment.CurrentDirectory)
                   ?? throw new InvalidOperationException("cannot find the repository (Vitrine.sln) for its fonts");
        var path = Path.Combine(root, "assets", "fonts", file);
        return SKTypeface.FromFile(path) ?? throw new InvalidOperationException($"cannot read the font {path}");
    }

    public static void Text(SKCanvas canvas, string text, float x, float y, float size, uint rgb, bool bold = true, SKTextAlign align = SKTextAlign.Center)
    {
        // Font and paint are disposed on each call, but the typeface is shared and must outlive
        // them.
        using var font = new SKFont(bold ? Bold : Regular, size) { Edging = SKFontEdging.Antialias, Subpixel = false, Hinting = SKFontHinting.None };
        using var paint = Picture.Fill(rgb);
        canvas.DrawText(text, x, y, align, font, paint);
    }
}
