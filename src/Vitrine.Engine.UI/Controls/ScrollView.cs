using System.Numerics;

namespace Vitrine.Engine.UI;

public enum MovementType
{
    /// <summary>The content goes wherever it is dragged.</summary>
    Unrestricted,
    /// <summary>Dragged freely, put back inside the viewport when the drag ends.</summary>
    Elastic,
    /// <summary>Never leaves the viewport (or, when smaller, never leaves it from inside).</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging anywhere over it pans <see cref="Content"/> inside <see cref="Viewport"/> (its own
/// rectangle when unset), along x only when <see cref="Horizontal"/> is on and along y only when
/// <see cref="Vertical"/> is on. The flags are read at every step of a drag, so switching one off stops that axis at
/// once. <see cref="OnValueChanged"/> gets the normalised position after each pan.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _contentStart;
    private Vector2 _pointerStart;
    private bool _dragging;
    private Vector2 _viewSize = new(-1f);
    private bool _toStartPending;
    private int _dragPointer; // the finger whose drag pans the content; others are ignored until it lifts

    public ScreenRect? Content { get; set; }
    public ScreenRect? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Clamped;

    /// <summary>
    /// Content that fits the view along an axis goes back to the view's start there (its top, its left) instead of
    /// staying wherever inside it was, and when the view changes size (a turn) the content starts at its start
    /// again: a list that grows past the view after a turn shows its top.
    /// </summary>
    public bool FittingContentAtStart { get; set; }
    public CallList<Vector2> OnValueChanged { get; set; } = new();

    public bool IsDragging => _dragging;

    private ScreenRect? ViewRect => Viewport ?? GetComponent<ScreenRect>();

    public void OnBeginDrag(PointerEvent data)
    {
        if (_dragging) return; // a second finger does not take the pan over
        var content = Content;
        var space = content?.ParentRect;
        // From the press, not from where the drag threshold was crossed, so the content stays under the finger.
        if (content == null || space == null || !space.ScreenPointToLocal(data.PressPosition, out _pointerStart)) return;
        _contentStart = content.AnchoredPosition;
        _dragPointer = data.PointerId;
        _dragging = true;
    }

    public void OnDrag(PointerEvent data)
    {
        var content = Content;
        var space = content?.ParentRect;
        if (!_dragging || data.PointerId != _dragPointer || content == null || space == null || !space.ScreenPointToLocal(data.Position, out var now)) return;
        var delta = now - _pointerStart;
        var current = content.AnchoredPosition;
        var next = new Vector2(Horizontal ? _contentStart.X + delta.X : current.X, Vertical ? _contentStart.Y + delta.Y : current.Y);
        if (next == current) return;
        content.AnchoredPosition = next;
        if (MovementType == MovementType.Clamped) KeepInside();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnEndDrag(PointerEvent data)
    {
        if (!_dragging || data.PointerId != _dragPointer) return;
        _dragging = false;
        if (MovementType != MovementType.Unrestricted && KeepInside()) OnValueChanged.Invoke(NormalizedPosition);
    }

    protected override void OnDisabled() => _dragging = false;

    protected override void OnAfterFrame()
    {
        // The content may have changed size (a zoom): keep it inside while nobody drags it.
        // After a resize the content is put at its start once the layout has settled (a frame without a resize):
        // until then its corners still lie where the old layout put them.
        var size = ViewRect?.Rect.Size ?? Vector2.Zero;
        bool resized = size != _viewSize;
        _viewSize = size;
        if (resized) _toStartPending = FittingContentAtStart;
        if (_dragging || MovementType == MovementType.Unrestricted) return;
        bool toStart = _toStartPending && !resized;
        if (toStart) _toStartPending = false;
        KeepInside(toStart);
    }

    /// <summary>Where the view is over the content, 0..1 per axis (0 the left and bottom edges).</summary>
    [NotSetting]
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var content, out var view)) return Vector2.Zero;
            float Axis(float cMin, float cSize, float vMin, float vSize) => cSize <= vSize ? 0f : Math.Clamp((vMin - cMin) / (cSize - vSize), 0f, 1f);
            return new Vector2(Axis(content.X, content.Width, view.X, view.Width), Axis(content.Y, content.Height, view.Y, view.Height));
        }
    }

    /// <summary>The viewport's rectangle on the screen, or null without one.</summary>
    public Rect? ViewScreenBounds() => ViewRect?.ScreenBounds;

    /// <summary>
    /// Pans the content, along the allowed axes, just far enough that <paramref name="item"/> (a rectangle inside
    /// it) lies within the viewport: the keyboard's focus moving down a list brings each item into view.
    /// </summary>
    public void BringIntoView(ScreenRect item)
    {
        var c = Content;
        var v = ViewRect;
        var space = c?.ParentRect;
        if (c == null || v == null || space == null) return;
        var view = v.ScreenBounds;
        var b = item.ScreenBounds;
        float dx = Horizontal ? Into(b.XMin, b.XMax, view.XMin, view.XMax, keepMax: false) : 0f;
        float dy = Vertical ? Into(b.YMin, b.YMax, view.YMin, view.YMax, keepMax: true) : 0f;
        if (MathF.Abs(dx) < 1e-3f && MathF.Abs(dy) < 1e-3f) return;
        // Screen pixels are the world units of a screen-space canvas; the anchored position is in the content parent's space.
        var local = space.Transform.InverseTransformVector(new Vector3(dx, dy, 0f));
        c.AnchoredPosition += new Vector2(local.X, local.Y);
        if (MovementType == MovementType.Clamped) KeepInside();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>How far to move a span so it lies inside the view's span; one larger than the view keeps its start (or end) in.</summary>
    private static float Into(float min, float max, float vMin, float vMax, bool keepMax)
    {
        if (max - min >= vMax - vMin) return keepMax ? vMax - max : vMin - min;
        if (min < vMin) return vMin - min;
        if (max > vMax) return vMax - max;
        return 0f;
    }

    /// <summary>Moves the content back inside along the allowed axes (to its start with <paramref name="toStart"/>); true when it moved.</summary>
    private bool KeepInside(bool toStart = false)
    {
        if (!Bounds(out var content, out var view)) return false;
        var offset = new Vector2(
            Horizontal ? (toStart ? view.XMin - content.XMin : Offset(content.XMin, content.XMax, view.XMin, view.XMax, FittingContentAtStart ? view.XMin - content.XMin : null)) : 0f,
            Vertical ? (toStart ? view.YMax - content.YMax : Offset(content.YMin, content.YMax, view.YMin, view.YMax, FittingContentAtStart ? view.YMax - content.YMax : null)) : 0f);
        if (MathF.Abs(offset.X) < 1e-4f && MathF.Abs(offset.Y) < 1e-4f) return false;
        var c = Content!;
        var viewRect = ViewRect!;
        var space = c.ParentRect!;
        // The offset is in the viewport's space; the anchored position is in the content parent's.
        var world = viewRect.Transform.TransformVector(new Vector3(offset, 0f));
        var local = space.Transform.InverseTransformVector(world);
        c.AnchoredPosition += new Vector2(local.X, local.Y);
        return true;
    }

    private static float Offset(float cMin, float cMax, float vMin, float vMax, float? toStart)
    {
        if (cMax - cMin <= vMax - vMin)
        {
            if (toStart is { } start) return start;
            if (cMin < vMin) return vMin - cMin;
            if (cMax > vMax) return vMax - cMax;
            return 0f;
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    /// <summary>The content's bounds and the view's rectangle, both in the viewport's local space.</summary>
    private bool Bounds(out Rect content, out Rect view)
    {
        content = view = default;
        var c = Content;
        var v = ViewRect;
        if (c == null || v == null || c.ParentRect == null) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = v.Transform.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        content = Rect.FromMinMax(min, max);
        view = v.Rect;
        return true;
    }
}
