namespace Vitrine.Engine.UI;

/// <summary>
/// Keeps a rectangle of fixed height (its anchors meet vertically) at <see cref="Max"/> or less, and low enough that
/// its top stays <see cref="TopMargin"/> below its parent's top: a sheet rising from the bottom that must leave the
/// buttons along the top free on a short screen (a phone held sideways). Its pivot's point stays where it is; applied
/// by the layout before the rectangle is placed.
/// </summary>
public sealed class HeightLimit : Component
{
    /// <summary>The height it has where there is room.</summary>
    public float Max { get; set; } = 100f;

    /// <summary>The room left free between its top and its parent's top.</summary>
    public float TopMargin { get; set; }

    internal void Apply(ScreenRect rect, System.Numerics.Vector2 parentSize)
    {
        if (rect.AnchorMin.Y != rect.AnchorMax.Y || !float.IsFinite(Max)) return;
        // The pivot's height in the parent, from its bottom; the top lies (1 - pivot) heights above it.
        float pivotAt = rect.AnchorMin.Y * parentSize.Y + rect.AnchoredPosition.Y;
        float above = 1f - rect.Pivot.Y;
        float height = Max;
        if (above > 0f) height = Math.Min(height, (parentSize.Y - TopMargin - pivotAt) / above);
        height = Math.Max(0f, height);
        if (rect.SizeDelta.Y != height) rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
    }
}
