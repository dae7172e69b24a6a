/*
 * Rewrites a rectangle's size delta so its width divided by its height meets a set ratio. The
 * layout pass calls Apply on enabled fitters just before placing the rectangle, with the parent's
 * size already settled. Two modes derive one axis from the other through Set; the parent modes
 * also overwrite anchors and position.
 */
using System.Numerics;

namespace Vitrine.Engine.UI;

public enum AspectMode
{
    None,
    /// <summary>The height follows the width.</summary>
    WidthControlsHeight,
    /// <summary>The width follows the height.</summary>
    HeightControlsWidth,
    /// <summary>As large as fits inside the parent.</summary>
    FitInParent,
    /// <summary>As small as covers the parent.</summary>
    EnvelopeParent,
}

/// <summary>Keeps its rectangle at a width-to-height ratio; applied by the layout before the rectangle is placed.</summary>
public sealed class AspectRatioFitter : Component
{
    public AspectMode AspectMode { get; set; } = AspectMode.None;

    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get; set; } = 1f;

    internal void Apply(ScreenRect rect, Vector2 parentSize)
    {
        float aspect = AspectRatio;
        // The finite test also stops NaN, which passes the comparison with zero.
        if (AspectMode == AspectMode.None || aspect <= 0 || !float.IsFinite(aspect)) return;
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
            {
                var size = rect.ComputeSize(parentSize);
                Set(rect, Axis.Vertical, size.X / aspect, parentSize);
                break;
            }
            case AspectMode.HeightControlsWidth:
            {
                var size = rect.ComputeSize(parentSize);
                Set(rect, Axis.Horizontal, size.Y * aspect, parentSize);
                break;
            }
            default:
            {
                if (parentSize.X <= 0 || parentSize.Y <= 0) return;
                bool fit = AspectMode == AspectMode.FitInParent;
                var size = new Vector2(parentSize.X, parentSize.X / aspect);
                // Starts from the parent's full width and switches to its full height if that
                // breaks the mode's rule: in a 200 by 100 parent at ratio 1, fitting gives 100 by
                // 100, enveloping keeps 200 by 200.
                if (fit ? size.Y > parentSize.Y : size.Y < parentSize.Y) size = new Vector2(parentSize.Y * aspect, parentSize.Y);
                if (rect.AnchorMin != Vector2.Zero) rect.AnchorMin = Vector2.Zero;
                if (rect.AnchorMax != Vector2.One) rect.AnchorMax = Vector2.One;
                if (rect.AnchoredPosition != Vector2.Zero) rect.AnchoredPosition = Vector2.Zero;
                // With anchors stretched over the parent, size is parent plus delta, so 100 by 100
                // here gives (-100, 0).
                var delta = size - parentSize;
                if (rect.SizeDelta != delta) rect.SizeDelta = delta;
                break;
            }
        }
    }

    /// <summary>
    /// Inverts ScreenRect.ComputeSize for one axis: width 80 with anchors spanning half of a 200
    /// parent needs a delta of -20.
    /// </summary>
    private static void Set(ScreenRect rect, Axis axis, float size, Vector2 parentSize)
    {
        var d = rect.SizeDelta;
        if (axis == Axis.Horizontal) d.X = size - parentSize.X * (rect.AnchorMax.X - rect.AnchorMin.X);
        else d.Y = size - parentSize.Y * (rect.AnchorMax.Y - rect.AnchorMin.Y);
        // The setter re-places the rectangle, so an unchanged value is skipped.
        if (d != rect.SizeDelta) rect.SizeDelta = d;
    }
}
