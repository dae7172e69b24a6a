using System.Numerics;
using Raylib_cs;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using EngineColor = Vitrine.Engine.Color;
using EngineRect = Vitrine.Engine.Rect;

namespace Vitrine.Desktop.Rendering.Interface;

/// <summary>
/// Draws what the interface toolkit shows: each frame the renderer collects the draw items once, draws the
/// world-space canvases in the 3D pass and the screen-space ones over the 3D view, in the toolkit's order.
/// Images are the sprite's part of its texture (or a plain colour), raw images the named part of theirs, text
/// is laid out here (alignment, wrapping, bold and italic faces, underline and strike-through). Every item is
/// drawn in its rectangle's own frame, y down from its top-left corner, so turned items and world-space
/// canvases share one drawing path. Allocates nothing per frame once its buffers have grown.
/// </summary>
internal sealed unsafe class InterfaceRenderer : IDisposable
{
    private static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1f, -1f, 1f);

    private readonly TextureCache _textures;
    private readonly FontFaces _fonts = new();
    private readonly TextLayout _layout = new();
    private readonly List<UIDrawItem> _items = new();
    private World _world = null!;
    private long _frame;
    private bool _clipping;
    private EngineRect _clip;

    public InterfaceRenderer(TextureCache textures) => _textures = textures;

    /// <summary>Items collected for this frame.</summary>
    public int ItemCount => _items.Count;

    public int LoadedFontCount => _fonts.Count;

    public bool HasWorldSpaceItems { get; private set; }

    public void Collect(World world, long frame)
    {
        _world = world;
        _frame = frame;
        HasWorldSpaceItems = false;
        var ui = UISystem.Of(world);
        if (ui == null)
        {
            _items.Clear();
            return;
        }
        ui.CollectDrawItems(_items);
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].WorldSpace) { HasWorldSpaceItems = true; break; }
    }

    /// <summary>World-space canvases, inside the camera's 3D pass: depth-tested against the scene, not writing depth, seen from both sides.</summary>
    public void DrawWorldSpace(Camera camera)
    {
        if (!HasWorldSpaceItems) return;
        var camPos = camera.Transform.Position;
        var forward = CameraPass.Forward(camera);
        var mask = camera.CullingMask;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!item.WorldSpace || !mask.Contains(item.Source.SceneObject.Layer)) continue;
            var m = item.LocalToWorld;
            var origin = new Vector3(m.M41, m.M42, m.M43);
            float unitScale = new Vector3(m.M21, m.M22, m.M23).Length();
            float pixelsPerLocal = CameraPass.PixelsPerUnit(camera, Vector3.Dot(origin - camPos, forward)) * unitScale;

            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(GlSpace.ToLibrary(FlipY * m));
            var r = item.LocalRect;
            Draw(in item, new Rectangle(r.X, -(r.Y + r.Height), r.Width, r.Height), pixelsPerLocal, snap: false);
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Screen-space canvases over the 3D view, clipped by their masks.</summary>
    public void DrawScreenSpace()
    {
        float screenH = Raylib.GetScreenHeight();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.WorldSpace) continue;
            SetClip(item.HasClip, item.ClipRect, screenH);
            var r = item.ScreenBounds;
            float top = screenH - (r.Y + r.Height);
            if (item.Rotation == 0f)
            {
                Draw(in item, new Rectangle(r.X, top, r.Width, r.Height), 1f, snap: true);
                continue;
            }
            // Turned about the pivot; the engine's counterclockwise is clockwise with y pointing down.
            float ox = item.RotationOrigin.X, oy = screenH - item.RotationOrigin.Y;
            Rlgl.PushMatrix();
            Rlgl.Translatef(ox, oy, 0f);
            Rlgl.Rotatef(-item.Rotation, 0f, 0f, 1f);
            Draw(in item, new Rectangle(r.X - ox, top - oy, r.Width, r.Height), 1f, snap: false);
            Rlgl.PopMatrix();
        }
        SetClip(false, default, screenH);
    }

    private void SetClip(bool on, EngineRect rect, float screenH)
    {
        if (!on)
        {
            if (_clipping) Raylib.EndScissorMode();
            _clipping = false;
            return;
        }
        if (_clipping && rect.Equals(_clip)) return;
        _clipping = true;
        _clip = rect;
        int x0 = (int)MathF.Floor(rect.X), x1 = (int)MathF.Ceiling(rect.XMax);
        int yTop = (int)MathF.Floor(screenH - rect.YMax), yBottom = (int)MathF.Ceiling(screenH - rect.Y);
        Raylib.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    /// <param name="rect">The item's rectangle in the current frame, y down, origin at its top-left.</param>
    /// <param name="pixelsPerUnit">Screen pixels per unit of that frame, for choosing the text's raster size.</param>
    /// <param name="snap">Screen-aligned: put glyphs on whole pixels so text is crisp.</param>
    private void Draw(in UIDrawItem item, Rectangle rect, float pixelsPerUnit, bool snap)
    {
        var color = FrameRenderer.ToLibrary(item.Color, opaque: false);
        switch (item.Kind)
        {
            case UIDrawKind.Image:
                if (item.Sprite is { } sprite)
                {
                    var tex = _textures.Get(sprite.Texture, _frame).Handle;
                    var s = sprite.Rect;
                    if (tex.Id != 0) Raylib.DrawTexturePro(tex, new Rectangle(s.X, s.Y, s.Width, s.Height), rect, Vector2.Zero, 0f, color);
                }
                else Raylib.DrawRectangleRec(rect, color);
                break;
            case UIDrawKind.RawImage:
                if (item.Texture is { } texture)
                {
                    var tex = _textures.Get(texture, _frame).Handle;
                    var uv = item.UvRect;
                    var src = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
                    if (tex.Id != 0) Raylib.DrawTexturePro(tex, src, rect, Vector2.Zero, 0f, color);
                }
                break;
            case UIDrawKind.Text:
                if (item.Text != null) DrawText(in item, rect, pixelsPerUnit, snap, color);
                break;
        }
    }

    private void DrawText(in UIDrawItem item, Rectangle rect, float pixelsPerUnit, bool snap, Raylib_cs.Color color)
    {
        float lineHeight = item.FontSize * FontFaces.LineHeightPerEm;
        if (lineHeight <= 0f || !float.IsFinite(lineHeight)) return;
        var font = _fonts.Get(_world, item.FontStyle, RasterPixels(lineHeight * pixelsPerUnit, snap), _frame);
        float scale = lineHeight / font.PixelSize;
        // Within a pixel of the raster size: drawn one to one, which is what keeps small text sharp.
        if (snap && MathF.Abs(lineHeight - font.PixelSize) <= 0.5f) { scale = 1f; lineHeight = font.PixelSize; }

        var text = item.Text!;
        _layout.Run(text, font, scale, item.WordWrap, rect.Width);
        float blockHeight = _layout.Count * lineHeight;
        float y = item.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.Y,
            TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Y + rect.Height - blockHeight,
        };
        int column = (int)item.Alignment % 3;
        float em = lineHeight / FontFaces.LineHeightPerEm;
        for (int l = 0; l < _layout.Count; l++, y += lineHeight)
        {
            ref readonly var line = ref _layout[l];
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.X + rect.Width - line.Width,
            };
            float lineTop = snap ? MathF.Round(y) : y;
            float pen = snap ? MathF.Round(x) : x;
            float startPen = pen;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                char c = text[i];
                int g = font.GlyphIndex(c);
                if (c != ' ') DrawGlyph(font, g, pen, lineTop, scale, snap, color);
                pen += font.Advance(g) * scale;
            }
            float baseline = lineTop + lineHeight * FontFaces.BaselineShare;
            float thickness = snap ? MathF.Max(1f, MathF.Round(em * 0.06f)) : em * 0.06f;
            if ((item.FontStyle & FontStyles.Underline) != 0)
                Raylib.DrawRectangleRec(new Rectangle(startPen, baseline + em * 0.1f, pen - startPen, thickness), color);
            if ((item.FontStyle & FontStyles.Strikethrough) != 0)
                Raylib.DrawRectangleRec(new Rectangle(startPen, baseline - em * 0.3f, pen - startPen, thickness), color);
        }
    }

    private static void DrawGlyph(LoadedFont font, int g, float pen, float lineTop, float scale, bool snap, Raylib_cs.Color color)
    {
        var f = font.Font;
        var rec = f.Recs[g];
        var info = f.Glyphs[g];
        float pad = f.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        float x = pen + (info.OffsetX - pad) * scale, y = lineTop + (info.OffsetY - pad) * scale;
        if (snap) { x = MathF.Round(x); y = MathF.Round(y); }
        Raylib.DrawTexturePro(f.Texture, src, new Rectangle(x, y, src.Width * scale, src.Height * scale), Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// The raster size for a line this many pixels tall: exact on the screen; in the 3D view, where sizes change as
    /// the camera moves, in steps that keep the number of sizes loaded small.
    /// </summary>
    internal static int RasterPixels(float pixels, bool exact)
    {
        int p = (int)MathF.Round(Math.Clamp(pixels, FontFaces.MinPixels, FontFaces.MaxPixels));
        if (exact || p <= 24) return p;
        int step = p <= 64 ? 4 : 8;
        return (p + step / 2) / step * step;
    }

    public void Dispose() => _fonts.Dispose();
}
