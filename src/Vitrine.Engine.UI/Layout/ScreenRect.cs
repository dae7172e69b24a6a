using System.Numerics;

namespace Vitrine.Engine.UI;

/// <summary>
/// The screen rectangle of an interface object, beside its <see cref="Transform"/>. Its size comes from the
/// parent's rectangle and the anchors (min, max as fractions of the parent) plus <see cref="SizeDelta"/>; its pivot
/// sits at <see cref="AnchoredPosition"/> from the anchors' reference point. The layout writes the pivot's place
/// into the transform's local position, so transform maths (and <see cref="Transform.Position"/>, which in a
/// screen-space canvas is in screen pixels) always agree with the rectangle. Code that moves the transform directly
/// moves the anchored position with it.
/// A rectangle with no parent rectangle (a canvas root) is <see cref="SizeDelta"/> big and placed by its transform.
/// </summary>
public sealed class ScreenRect : Component
{
    private Vector2 _anchorMin;
    private Vector2 _anchorMax = Vector2.One;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta;
    private Vector2 _anchoredPosition;

    // The local position this rectangle last wrote, to tell a direct move of the transform from a layout change.
    private Vector3 _written;
    private bool _hasWritten;

    // The size seen by the last layout pass, for resize notifications.
    private Vector2 _laidOutSize;
    private bool _hasLaidOut;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Refresh(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Refresh(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Refresh(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Refresh(); } }

    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return _anchoredPosition;
        }
        set
        {
            SyncFromTransform();
            _anchoredPosition = value;
            Refresh();
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    [NotSetting]
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    [NotSetting]
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            AnchoredPosition += d * _pivot;
        }
    }

    /// <summary>The rectangle parent, or null for a root.</summary>
    public ScreenRect? ParentRect
    {
        get
        {
            var p = SceneObject.Transform.Parent;
            return p == null ? null : p.SceneObject.GetComponent<ScreenRect>();
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize(ParentRect?.Rect.Size);
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Sets the size along one axis, keeping the anchors: the size delta takes up the difference.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect?.Rect.Size ?? Vector2.Zero;
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>The four corners in world space (screen pixels for a screen-space canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var t = Transform;
        corners[0] = t.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = t.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = t.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = t.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>The axis-aligned bounds of the rectangle on the screen, in pixels (origin bottom-left).</summary>
    public Rect ScreenBounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var canvas = Canvas;
            if (canvas != null && canvas.RootCanvas.RenderMode == RenderMode.WorldSpace)
            {
                var cam = canvas.RootCanvas.EventCamera;
                if (cam == null) return default;
                for (int i = 0; i < 4; i++) c[i] = cam.WorldToScreenPoint(c[i]);
            }
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The screen point at the centre of the rectangle.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var r = Rect;
            var world = Transform.TransformPoint(new Vector3(r.Center, 0));
            var canvas = Canvas;
            if (canvas != null && canvas.RootCanvas.RenderMode == RenderMode.WorldSpace)
            {
                var cam = canvas.RootCanvas.EventCamera;
                if (cam == null) return new Vector2(float.NaN);
                var s = cam.WorldToScreenPoint(world);
                return new Vector2(s.X, s.Y);
            }
            return new Vector2(world.X, world.Y);
        }
    }

    /// <summary>
    /// Turns a screen point into this rectangle's local space (pivot at the origin). False when the point cannot
    /// reach the rectangle's plane (a world-space canvas seen edge-on or from behind, or without a camera).
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = Canvas;
        var t = Transform;
        if (canvas != null && canvas.RootCanvas.RenderMode == RenderMode.WorldSpace)
        {
            var cam = canvas.RootCanvas.EventCamera;
            if (cam == null) return false;
            if (!RayToLocal(cam.ScreenPointToRay(screen), out local, out _)) return false;
            return true;
        }
        // Keep the depth of the rectangle itself, so a z set on the transform does not shift the point.
        var p = t.InverseTransformPoint(new Vector3(screen, t.Position.Z));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Where a world ray meets the rectangle's plane, in local space, and how far along the ray.</summary>
    internal bool RayToLocal(Ray ray, out Vector2 local, out float distance)
    {
        local = default;
        distance = 0;
        var t = Transform;
        var normal = t.Forward;
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        distance = Vector3.Dot(t.Position - ray.Origin, normal) / denom;
        if (distance < 0) return false;
        var p = t.InverseTransformPoint(ray.GetPoint(distance));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when the screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var local) && Rect.Contains(local);

    internal Vector2 ComputeSize(Vector2? parentSize)
    {
        if (parentSize is not { } ps)
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            if (canvas != null && canvas.RenderMode == RenderMode.ScreenSpaceOverlay && SceneObject.World is { } world)
                return canvas.OverlaySize(world);
            return _sizeDelta;
        }
        return ps * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>The pivot's place in the parent's local space, given the parent's rectangle.</summary>
    private Vector2 PivotReference(Rect parent)
    {
        var aMin = parent.Min + parent.Size * _anchorMin;
        var aMax = parent.Min + parent.Size * _anchorMax;
        return aMin + (aMax - aMin) * _pivot;
    }

    /// <summary>A direct move of the transform since the last write moves the anchored position by as much.</summary>
    private void SyncFromTransform()
    {
        if (!_hasWritten) return;
        var local = Transform.LocalPosition;
        if (local == _written) return;
        _anchoredPosition += new Vector2(local.X - _written.X, local.Y - _written.Y);
        _written = local;
    }

    /// <summary>Re-places this rectangle in its parent now, after one of its settings changed.</summary>
    private void Refresh()
    {
        var parent = ParentRect;
        if (parent == null) return; // a root is placed by its transform
        Place(parent.Rect);
    }

    /// <summary>Writes the pivot's place into the transform for the parent's rectangle; returns this rectangle's size.</summary>
    internal Vector2 Place(Rect parentRect)
    {
        SyncFromTransform();
        var local = Transform.LocalPosition;
        var p = PivotReference(parentRect) + _anchoredPosition;
        var next = new Vector3(p.X, p.Y, local.Z);
        if (next != local) Transform.LocalPosition = next;
        _written = next;
        _hasWritten = true;
        return ComputeSize(parentRect.Size);
    }

    /// <summary>Called by the layout pass with the size it found; true when the size changed since the last pass.</summary>
    internal bool NoteLaidOutSize(Vector2 size)
    {
        bool changed = _hasLaidOut && size != _laidOutSize;
        _laidOutSize = size;
        _hasLaidOut = true;
        return changed;
    }
}

public enum Axis { Horizontal, Vertical }
