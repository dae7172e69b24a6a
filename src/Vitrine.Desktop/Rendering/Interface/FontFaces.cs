using Raylib_cs;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.Desktop.Rendering.Interface;

/// <summary>
/// The bundled DejaVu Sans faces (regular, bold, oblique, bold oblique) from <c>assets/fonts</c>, rasterised at
/// each pixel size text is drawn at, so glyphs land one atlas pixel to one screen pixel and stay sharp at every
/// size. Sizes are loaded on first use and kept by size; when many sizes pile up (text growing in an animation)
/// the least recently used go. Without the font files the drawing library's own font stands in, once warned.
/// </summary>
internal sealed class FontFaces : IDisposable
{
    /// <summary>The font's ascender to descender, in ems: a label's font size is its em, its line is this much taller.</summary>
    public const float LineHeightPerEm = (1901f + 483f) / 2048f;
    /// <summary>The baseline below the top of a line, as a share of the line.</summary>
    public const float BaselineShare = 1901f / (1901f + 483f);

    public const int MinPixels = 4;
    public const int MaxPixels = 256;
    private const int MaxLoaded = 48;

    private static readonly string[] Files =
        ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"];

    private static readonly int[] Codepoints = MakeCodepoints();

    private readonly Dictionary<int, LoadedFont> _loaded = new();
    private readonly string?[] _paths = new string?[4];
    private readonly List<int> _stale = new();
    private LoadedFont? _builtIn;
    private bool _located;
    private bool _warned;

    public int Count => _loaded.Count;

    /// <summary>The face for a style at a line height of <paramref name="pixels"/> (rounded, clamped).</summary>
    public LoadedFont Get(World world, FontStyles style, int pixels, long frame)
    {
        Locate(world);
        int face = ((style & FontStyles.Bold) != 0 ? 1 : 0) + ((style & FontStyles.Italic) != 0 ? 2 : 0);
        pixels = Math.Clamp(pixels, MinPixels, MaxPixels);
        var path = _paths[face] ?? _paths[0];
        if (path == null) return BuiltIn(world, frame);

        int key = face * 1000 + pixels;
        if (!_loaded.TryGetValue(key, out var font))
        {
            if (_loaded.Count >= MaxLoaded) Evict(frame);
            var raw = Raylib.LoadFontEx(path, pixels, Codepoints, Codepoints.Length);
            if (raw.GlyphCount == 0 || raw.Texture.Id == 0) return BuiltIn(world, frame);
            Raylib.SetTextureFilter(raw.Texture, TextureFilter.Bilinear);
            font = new LoadedFont(raw, pixels);
            _loaded.Add(key, font);
        }
        font.LastUsedFrame = frame;
        return font;
    }

    private void Locate(World world)
    {
        if (_located) return;
        _located = true;
        // The world's assets first (tests run on their own folders), then the ones shipped with the program.
        string[] roots = [Path.Combine(world.Options.AssetRoot, "fonts"), Path.Combine(AppContext.BaseDirectory, "assets", "fonts")];
        for (int f = 0; f < Files.Length; f++)
            foreach (var root in roots)
            {
                var p = Path.Combine(root, Files[f]);
                if (File.Exists(p)) { _paths[f] = p; break; }
            }
    }

    private LoadedFont BuiltIn(World world, long frame)
    {
        if (!_warned)
        {
            _warned = true;
            world.Log.Warning("The interface font (assets/fonts/DejaVuSans.ttf) cannot be loaded; text uses the built-in font");
        }
        _builtIn ??= new LoadedFont(Raylib.GetFontDefault(), 10);
        _builtIn.LastUsedFrame = frame;
        return _builtIn;
    }

    /// <summary>Unloads the sizes not drawn this frame, oldest half first.</summary>
    private void Evict(long frame)
    {
        _stale.Clear();
        foreach (var (key, font) in _loaded)
            if (font.LastUsedFrame < frame) _stale.Add(key);
        _stale.Sort((a, b) => _loaded[a].LastUsedFrame.CompareTo(_loaded[b].LastUsedFrame));
        for (int i = 0; i < _stale.Count && i < MaxLoaded / 2; i++)
        {
            Raylib.UnloadFont(_loaded[_stale[i]].Font);
            _loaded.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var font in _loaded.Values) Raylib.UnloadFont(font.Font);
        _loaded.Clear();
    }

    /// <summary>Latin letters with their accents (Western and Central Europe) and the usual typographic marks.</summary>
    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A,
                       0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }
}
