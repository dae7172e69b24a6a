/*
 * Both collectors run the same recursive traversal; the one list that is set decides whether Emit
 * adds draw items or raycast targets. Visit hands the inherited alpha, blocking and clip down by
 * value, while the root canvas sits in a field that Walk sets before descending. An object's
 * graphics come before those of its children, so later entries lie on top, and the raycaster
 * searches its list from the end. Because the lists and the root are shared fields, an instance
 * can run one collection at a time.
 */
using System.Numerics;

namespace Vitrine.Engine.UI;

/// <summary>
/// Walks the enabled canvases in draw order, the way they are seen: active objects with rectangles, enabled
/// graphics, canvas-group alpha multiplied down and blocks-raycasts inherited, nested canvases switched off
/// hiding their subtree, and masks clipping what lies below them. It fills either the draw list or the list of
/// graphics pointers can hit; neither allocates once the lists have grown.
/// </summary>
internal sealed class InterfaceWalk
{
    private List<UIDrawItem>? _draw;
    private List<RaycastTarget>? _targets;
    private Canvas _root = null!;

    /// <summary>
    /// Being a struct, each Visit call changes its own copy, so a group or mask affects its
    /// descendants but not its siblings. Clip means something only while HasClip is true.
    /// </summary>
    private struct State
    {
        public float Alpha;
        public bool Blocks;
        public bool HasClip;
        public Rect Clip;
    }

    public void CollectDrawItems(CanvasList canvases, List<UIDrawItem> items)
    {
        _draw = items;
        _targets = null;
        Walk(canvases);
        _draw = null;
    }

    public void CollectRaycastTargets(CanvasList canvases, List<RaycastTarget> targets)
    {
        _targets = targets;
        _draw = null;
        Walk(canvases);
        _targets = null;
    }

    private void Walk(CanvasList canvases)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.Enabled || canvas.IsDestroyed) continue;
            var rect = canvas.GetComponent<ScreenRect>();
            if (rect == null) continue;
            _root = canvas;
            Visit(rect, new State { Alpha = 1f, Blocks = true });
        }
        _root = null!;
    }

    private void Visit(ScreenRect rect, State state)
    {
        var obj = rect.SceneObject;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            // The reset comes before this group's own values: under a parent alpha of 0.5, a group
            // at 0.8 gives 0.4, or 0.8 when it ignores its parents. The clip is not reset, so
            // masks above still apply.
            if (group.IgnoreParentGroups) { state.Alpha = 1f; state.Blocks = true; }
            state.Alpha *= group.Alpha;
            state.Blocks &= group.BlocksRaycasts;
        }
        var nested = obj.GetComponent<Canvas>();
        // The root is exempt because Walk has already checked it. An enabled nested canvas does
        // not replace the root, so its graphics are still recorded under the outer one.
        if (nested != null && nested != _root && !nested.Enabled) return;

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed) Emit(g, rect, state);

        // Applied after this object's own graphics are emitted, so a mask clips only its
        // descendants. Clips are screen pixels, hence the overlay-only condition.
        var mask = obj.GetComponent<RectMask>();
        if (mask != null && mask.Enabled && _root.RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            var bounds = rect.ScreenBounds;
            state.Clip = state.HasClip ? Intersect(state.Clip, bounds) : bounds;
            state.HasClip = true;
        }

        var children = rect.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!TreeWalk.Enters(child)) continue;
            // A child without a rectangle is skipped together with its whole subtree.
            var childRect = child.GetComponent<ScreenRect>();
            if (childRect != null) Visit(childRect, state);
        }
    }

    private void Emit(Graphic g, ScreenRect rect, State state)
    {
        // This branch precedes the alpha test, so a fully transparent graphic can still be hit.
        if (_targets != null)
        {
            if (g.RaycastTarget && state.Blocks)
                _targets.Add(new RaycastTarget(g, rect, _root, state.HasClip, state.Clip));
            return;
        }
        var color = g.Color * g.Tint;
        color = color with { A = color.A * state.Alpha };
        if (color.A <= 0f) return;
        var item = new UIDrawItem
        {
            Kind = g.DrawKind,
            Source = g,
            Canvas = _root,
            WorldSpace = _root.RenderMode == RenderMode.WorldSpace,
            LocalRect = rect.Rect,
            LocalToWorld = rect.Transform.LocalToWorldMatrix,
            Color = color,
            HasClip = state.HasClip,
            ClipRect = state.Clip,
        };
        switch (g)
        {
            case Image image:
                item.Sprite = image.Sprite;
                item.Texture = image.Sprite?.Texture;
                if (image.PreserveAspect && image.Sprite != null) item.LocalRect = Fit(item.LocalRect, image.Sprite.Width / image.Sprite.Height);
                break;
            case RawImage raw:
                if (raw.Texture == null) return;
                item.Texture = raw.Texture;
                item.UvRect = raw.UvRect;
                break;
            case Label label:
                if (label.Text.Length == 0) return;
                item.Text = label.Text;
                item.FontSize = label.FontSize;
                item.FontStyle = label.FontStyle;
                item.Alignment = label.Alignment;
                item.WordWrap = label.WordWrap;
                break;
        }
        // Must follow the switch, since it reads the fitted rectangle and scales the font size set
        // there.
        if (!item.WorldSpace) PlaceOnScreen(ref item, rect);
        _draw!.Add(item);
    }

    /// <summary>The unrotated screen rectangle, the point it turns about, and its turn.</summary>
    private static void PlaceOnScreen(ref UIDrawItem item, ScreenRect rect)
    {
        var t = rect.Transform;
        var origin = t.Position;
        var scale = t.LossyScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        var r = item.LocalRect;
        item.RotationOrigin = new Vector2(origin.X, origin.Y);
        // With the pivot at (100, 50) and scale 2, a local rectangle at (-10, -5) sized 20x10
        // lands at (80, 40) sized 40x20.
        item.ScreenBounds = new Rect(origin.X + r.X * sx, origin.Y + r.Y * sy, r.Width * sx, r.Height * sy);
        var rotation = t.Rotation;
        item.Rotation = rotation == Quaternion.Identity ? 0f : Rotations.ToEuler(rotation).Z;
        if (item.Kind == UIDrawKind.Text) item.FontSize *= sy;
    }

    private static Rect Fit(Rect r, float aspect)
    {
        if (aspect <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float w = r.Width, h = r.Height;
        // A 200x100 rectangle with aspect 1 becomes 100x100, shifted right by 50 to stay centred.
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Rectangles that do not overlap give zero size instead of a negative one.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
